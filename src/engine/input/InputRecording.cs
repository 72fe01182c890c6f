using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Riftball.Engine.Input;

/// <summary>
/// A recorded session: what a run starts from (seed, first scene, whether the built-in player
/// plays, the data files as they were) and every frame's device input and frame length, with the
/// game's state hash every <see cref="CheckpointFrames"/> frames and at the end. Played back with
/// <see cref="InputReplay"/>, it gives the same run bit for bit.
/// <para>
/// File layout (little-endian): "RIFTBALL-SESSION" magic, version, the start, then entries until
/// the end entry: a frame (length, view size, focus, pointer, stick, wheel, held keys), a
/// checkpoint (frame number, hash), or the end (frames, final hash). A session cut short by a
/// crash has no end entry and plays back as far as it goes.
/// </para>
/// </summary>
public sealed class SessionStart
{
    public const string Magic = "RIFTBALL-SESSION";
    public const int Version = 1;
    public const int CheckpointFrames = 60;

    public int seed;
    public string startScene = "";
    public bool autoplay;
    /// <summary>Data files (name, bytes) the game started from: settings and records.</summary>
    public List<(string name, byte[] bytes)> dataFiles = new();

    internal const byte FrameEntry = 1, CheckpointEntry = 2, EndEntry = 3;

    internal void Write(BinaryWriter w)
    {
        w.Write(Encoding.ASCII.GetBytes(Magic));
        w.Write(Version);
        w.Write(seed);
        w.Write(startScene);
        w.Write(autoplay);
        w.Write(dataFiles.Count);
        foreach (var (name, bytes) in dataFiles)
        {
            w.Write(name);
            w.Write(bytes.Length);
            w.Write(bytes);
        }
    }

    internal static SessionStart Read(BinaryReader r)
    {
        byte[] magic = r.ReadBytes(Magic.Length);
        if (Encoding.ASCII.GetString(magic) != Magic) throw new InvalidDataException("not a recorded session");
        int version = r.ReadInt32();
        if (version != Version) throw new InvalidDataException($"a recorded session of version {version}; this game reads version {Version}");
        var start = new SessionStart { seed = r.ReadInt32(), startScene = r.ReadString(), autoplay = r.ReadBoolean() };
        int files = r.ReadInt32();
        if (files is < 0 or > 1000) throw new InvalidDataException($"the session claims {files} data files");
        for (int i = 0; i < files; i++)
        {
            string name = r.ReadString();
            int length = r.ReadInt32();
            if (length is < 0 or > 64 << 20) throw new InvalidDataException($"the data file {name} claims {length} bytes");
            byte[] bytes = r.ReadBytes(length);
            if (bytes.Length != length) throw new EndOfStreamException();
            start.dataFiles.Add((name, bytes));
        }
        return start;
    }
}

/// <summary>One frame's device input.</summary>
public struct RecordedFrame
{
    public float frameSeconds;
    public int viewWidth, viewHeight;
    public bool focused;
    public Vector2 pointer;
    public bool pointerHeld;
    /// <summary>The other mouse buttons (older recordings hold neither).</summary>
    public bool rightHeld, middleHeld;
    public Vector2 stick;
    public float wheel;
    /// <summary>Held keys; <see cref="keyCount"/> of them are used.</summary>
    public KeyboardKey[] keys;
    public int keyCount;
}

/// <summary>
/// Writes a session while it is played. Hosts call <see cref="Frame"/> with each frame's input
/// just before the frame runs and <see cref="AfterFrame"/> after it. Nothing is allocated per frame.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly BinaryWriter _writer;
    private readonly Func<Runtime, ulong> _stateHash;
    private long _frames;
    private bool _ended;

    public InputRecorder(Stream output, SessionStart start, Func<Runtime, ulong> stateHash)
    {
        _writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: false);
        _stateHash = stateHash;
        start.Write(_writer);
    }

    public long frames => _frames;

    public void Frame(Runtime runtime, float frameSeconds, bool focused)
    {
        var input = runtime.input;
        _writer.Write(SessionStart.FrameEntry);
        _writer.Write(frameSeconds);
        _writer.Write(runtime.screenWidth);
        _writer.Write(runtime.screenHeight);
        _writer.Write((byte)((focused ? 1 : 0) | (input.pointerHeld ? 2 : 0)
            | (input.GetMouseButton(MouseButton.Right) ? 4 : 0) | (input.GetMouseButton(MouseButton.Middle) ? 8 : 0)));
        _writer.Write(input.pointerPosition.X);
        _writer.Write(input.pointerPosition.Y);
        _writer.Write(input.gamepadStick.X);
        _writer.Write(input.gamepadStick.Y);
        _writer.Write(input.wheel);
        int count = 0;
        for (var keys = input.HeldDeviceKeys(); keys.MoveNext();) count++;
        _writer.Write((ushort)count);
        for (var keys = input.HeldDeviceKeys(); keys.MoveNext();) _writer.Write((ushort)keys.Current);
    }

    public void AfterFrame(Runtime runtime)
    {
        _frames++;
        if (_frames % SessionStart.CheckpointFrames != 0) return;
        _writer.Write(SessionStart.CheckpointEntry);
        _writer.Write(_frames);
        _writer.Write(_stateHash(runtime));
    }

    /// <summary>Closes the session with its final hash.</summary>
    public void End(Runtime runtime)
    {
        if (_ended) return;
        _ended = true;
        _writer.Write(SessionStart.EndEntry);
        _writer.Write(_frames);
        _writer.Write(_stateHash(runtime));
        _writer.Flush();
    }

    public void Dispose() => _writer.Dispose();
}

/// <summary>
/// Plays a recorded session back: each frame gets the recorded input, view size and frame
/// length, and the state hash is compared at every checkpoint and at the end.
/// </summary>
public sealed class InputReplay
{
    /// <summary>Longer frames are not something a host measured: the recording is damaged.</summary>
    public const float MaxFrameSeconds = 3600f;

    public readonly SessionStart start;
    private readonly RecordedFrame[] _frames;
    private readonly Dictionary<long, ulong> _checkpoints;
    private readonly long? _endFrames;
    private readonly ulong? _endHash;
    private readonly Func<Runtime, ulong> _stateHash;
    private readonly HashSet<KeyboardKey> _down = new();
    private long _next;
    private bool _focused = true;

    /// <summary>The first frame after which the hash differed, or null while it matches.</summary>
    public long? divergedAt { get; private set; }
    public ulong expectedHash { get; private set; }
    public ulong actualHash { get; private set; }
    public long checkpointsMatched { get; private set; }

    private InputReplay(SessionStart start, RecordedFrame[] frames, Dictionary<long, ulong> checkpoints, long? endFrames, ulong? endHash, Func<Runtime, ulong> stateHash)
    {
        this.start = start;
        _frames = frames;
        _checkpoints = checkpoints;
        _endFrames = endFrames;
        _endHash = endHash;
        _stateHash = stateHash;
    }

    public long frameCount => _frames.Length;
    /// <summary>Whether the session was closed properly (it holds a final hash).</summary>
    public bool complete => _endHash != null;
    public bool finished => _next >= _frames.Length;

    /// <summary>Reads a session; throws <see cref="InvalidDataException"/> (or <see cref="EndOfStreamException"/> in its start) when it is not one.</summary>
    public static InputReplay Read(Stream input, Func<Runtime, ulong> stateHash)
    {
        using var r = new BinaryReader(input, Encoding.UTF8, leaveOpen: true);
        var start = SessionStart.Read(r);
        var frames = new List<RecordedFrame>();
        var checkpoints = new Dictionary<long, ulong>();
        long? endFrames = null;
        ulong? endHash = null;
        try
        {
            while (endHash == null)
            {
                int kind = input.ReadByte();
                if (kind < 0) break;
                switch ((byte)kind)
                {
                    case SessionStart.FrameEntry:
                        var f = new RecordedFrame
                        {
                            frameSeconds = r.ReadSingle(),
                            viewWidth = r.ReadInt32(),
                            viewHeight = r.ReadInt32(),
                        };
                        byte flags = r.ReadByte();
                        f.focused = (flags & 1) != 0;
                        f.pointerHeld = (flags & 2) != 0;
                        f.rightHeld = (flags & 4) != 0;
                        f.middleHeld = (flags & 8) != 0;
                        f.pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
                        f.stick = new Vector2(r.ReadSingle(), r.ReadSingle());
                        f.wheel = r.ReadSingle();
                        f.keyCount = r.ReadUInt16();
                        f.keys = new KeyboardKey[f.keyCount];
                        for (int i = 0; i < f.keyCount; i++) f.keys[i] = (KeyboardKey)r.ReadUInt16();
                        // A real frame can stall for seconds (a busy machine, a dragged window); only nonsense is refused.
                        if (!float.IsFinite(f.frameSeconds) || f.frameSeconds < 0 || f.frameSeconds > MaxFrameSeconds)
                            throw new InvalidDataException($"frame {frames.Count + 1} lasts {f.frameSeconds} s");
                        frames.Add(f);
                        break;
                    case SessionStart.CheckpointEntry:
                        checkpoints[r.ReadInt64()] = r.ReadUInt64();
                        break;
                    case SessionStart.EndEntry:
                        endFrames = r.ReadInt64();
                        endHash = r.ReadUInt64();
                        break;
                    default:
                        throw new InvalidDataException($"unknown entry {kind} after frame {frames.Count}");
                }
            }
        }
        catch (EndOfStreamException)
        {
            // Cut short (the recording game was killed): play what is whole.
        }
        return new InputReplay(start, frames.ToArray(), checkpoints, endFrames, endHash, stateHash);
    }

    /// <summary>Gives the game view the recorded size before the first scene is built, as the recording game had it.</summary>
    public void PrepareFirstFrame(Runtime runtime)
    {
        if (_frames.Length > 0) runtime.render.SetGameViewSize(_frames[0].viewWidth, _frames[0].viewHeight);
    }

    /// <summary>
    /// Sets the next frame's input (after the host's per-frame reset) and gives its length; false
    /// when the session has no more frames.
    /// </summary>
    public bool Apply(Runtime runtime, out float frameSeconds)
    {
        frameSeconds = 0;
        if (_next >= _frames.Length) return false;
        ref readonly RecordedFrame f = ref _frames[_next];
        if (f.focused != _focused)
        {
            _focused = f.focused;
            runtime.NotifyPause(!_focused);
        }
        if (f.viewWidth != runtime.screenWidth || f.viewHeight != runtime.screenHeight)
            runtime.render.SetGameViewSize(f.viewWidth, f.viewHeight);
        var input = runtime.input;
        // Keys let go since the last frame, then the ones held now.
        foreach (var key in _down)
            if (Array.IndexOf(f.keys, key, 0, f.keyCount) < 0) input.SetKey(key, false);
        _down.Clear();
        for (int i = 0; i < f.keyCount; i++) { input.SetKey(f.keys[i], true); _down.Add(f.keys[i]); }
        input.SetPointer(f.pointer, f.pointerHeld);
        input.SetMouseButton(MouseButton.Right, f.rightHeld);
        input.SetMouseButton(MouseButton.Middle, f.middleHeld);
        input.gamepadStick = f.stick;
        input.wheel = f.wheel;
        frameSeconds = f.frameSeconds;
        return true;
    }

    public void AfterFrame(Runtime runtime)
    {
        _next++;
        if (divergedAt != null || !_checkpoints.TryGetValue(_next, out ulong expected)) return;
        Compare(runtime, expected);
        if (divergedAt == null) checkpointsMatched++;
    }

    /// <summary>At the end: compares the final hash (when the session has one and all its frames ran).</summary>
    public void End(Runtime runtime)
    {
        if (divergedAt == null && _endHash is ulong expected && _endFrames == _next) Compare(runtime, expected);
        if (divergedAt == null) actualHash = _stateHash(runtime);
    }

    private void Compare(Runtime runtime, ulong expected)
    {
        ulong actual = _stateHash(runtime);
        expectedHash = expected;
        actualHash = actual;
        if (actual != expected) divergedAt = _next;
    }

    /// <summary>One line for the player: whether the run matched the recording.</summary>
    public string Verdict()
    {
        if (divergedAt is long at)
            return $"replay: DIFFERENT from the recording: the state after frame {at} is {actualHash:x16}, the recording has {expectedHash:x16}";
        if (_next < _frames.Length)
            return $"replay: stopped after {_next} of {_frames.Length} frames; matched the recording so far ({checkpointsMatched} checkpoints)";
        string tail = complete ? $"final state {actualHash:x16}" : "the recording was cut short, so it has no final state to compare";
        return $"replay: matched the recording: {_next} frames, {checkpointsMatched} checkpoints, {tail}";
    }
}
