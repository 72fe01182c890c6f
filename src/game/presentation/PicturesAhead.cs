using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation;

/// <summary>
/// Paints every picture the game registers on workers once the first run starts: a tile, a pickup
/// or a screen met later then finds its art made instead of painting it in the frame that first
/// shows it (a door's picture alone takes tens of milliseconds, and tiles built in code name their
/// pictures only as they are built). Not at start-up, where the work would compete with the first
/// frame. Only the running game turns it on (<see cref="Enable"/>); tests and tools paint what they use.
/// </summary>
public sealed class PicturesAhead
{
    private bool _started;

    public static void Enable(Runtime runtime)
    {
        if (runtime.TryGet<PicturesAhead>() == null) runtime.Register(new PicturesAhead());
    }

    /// <summary>Starts the painting, once per game; a no-op where the game did not turn it on.</summary>
    public static void Start(Runtime runtime)
    {
        var ahead = runtime.TryGet<PicturesAhead>();
        if (ahead == null || ahead._started) return;
        ahead._started = true;
        runtime.assets.MakeAhead<Sprite>(runtime.assets.Names<Sprite>());
    }
}
