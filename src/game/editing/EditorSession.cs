using System.Numerics;
using Riftball.Engine;

namespace Riftball.Editing;

/// <summary>
/// What the editor holds while it is open, one per runtime (in the runtime's registry): the
/// document with its history and selection, the file it saves to, how the view looks (zoom,
/// pan, grid, mirrored preview), the last messages, the play-test's and the solver's results.
/// It outlives the editor scene, so a play-test returns to the very same state.
/// </summary>
public sealed class EditorSession
{
    /// <summary>Grid step in world units; a drag snaps to it unless the free-move key is held.</summary>
    public const float GridStep = 0.5f;

    public readonly TileEditor editor;
    /// <summary>The player tile the document saves to; null when it must be named first (a shipped tile's copy).</summary>
    public string? fileName;
    /// <summary>Opened from the shipped tiles: saving makes a copy under a new name.</summary>
    public bool readOnly;

    public float zoom = 1f;
    public Vector2 pan;
    public bool showGrid = true;
    public bool mirrored;
    public bool helpVisible;

    /// <summary>What the last action said (saved, refused, ...), and whether it is bad news.</summary>
    public string message = "";
    public bool messageIsError;
    /// <summary>Why the last save was refused, one line each; empty after a good save.</summary>
    public List<string> refusal = new();
    /// <summary>The last play-test's outcome, as shown in the panel.</summary>
    public string? lastPlayTest;
    /// <summary>The last proof asked for (running or done), the document version and mirroring it was asked for, and the one whose end was announced.</summary>
    public Practice.TileProofJob? proof;
    public int proofVersion;
    public bool proofMirrored;
    public Practice.TileProofJob? proofAnnounced;

    /// <summary>Where the editor goes when it is left (the main menu, or quitting when there is none).</summary>
    public string? leaveScene = "MainMenu";

    public EditorSession(TileDocument document, string? fileName, bool readOnly)
    {
        editor = new TileEditor(document);
        this.fileName = fileName;
        this.readOnly = readOnly;
    }

    public TileDocument document => editor.document;
    public bool dirty => editor.history.dirty;

    public static EditorSession? Current(Runtime runtime) => runtime.TryGet<EditorSession>();

    /// <summary>The survivor that keeps unsaved edits when the game quits in any scene (a play-test too).</summary>
    private GameObject? _guard;

    /// <summary>Makes this the runtime's session (replacing any earlier one).</summary>
    public void Install(Runtime runtime)
    {
        if (runtime.TryGet<EditorSession>() is { } old) old.Close(runtime);
        runtime.Register(this);
        _guard = runtime.CreateObject("EditorSessionGuard");
        runtime.DontDestroyOnLoad(_guard);
        _guard.AddComponent<EditorSessionGuard>().session = this;
    }

    /// <summary>Ends the session (the editor is left, or another tile opened): nothing of it is kept.</summary>
    public void Close(Runtime runtime)
    {
        proof?.Cancel();
        runtime.Unregister(this);
        if (_guard != null) runtime.Destroy(_guard);
        _guard = null;
    }

    public void Say(string text, bool error = false)
    {
        message = text;
        messageIsError = error;
    }
}

/// <summary>Keeps the session's unsaved edits when the game quits, whichever scene is showing.</summary>
public sealed class EditorSessionGuard : Component
{
    public EditorSession? session;

    public override void OnApplicationQuit()
    {
        if (session != null) EditorRecovery.Keep(runtime, session);
    }
}
