using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Common;
using Riftball.Engine.Rendering;
using Vector2 = System.Numerics.Vector2;

namespace Riftball.Engine.Physics;

/// <summary>A sprite's traced alpha outline with its convex pieces, shared by every collider made from that picture. Read only.</summary>
public sealed class TracedOutline
{
    public readonly Sprite sprite;
    /// <summary>The version of the sprite's pixels that was traced.</summary>
    public readonly int imageVersion;
    public readonly IReadOnlyList<Vector2[]> paths;
    /// <summary>Convex pieces of <see cref="paths"/> in local space (no offset): what the physics shapes are made of.</summary>
    internal readonly List<Vertices> pieces;

    internal TracedOutline(Sprite sprite, int imageVersion, List<Vector2[]> paths)
    {
        this.sprite = sprite;
        this.imageVersion = imageVersion;
        this.paths = paths;
        pieces = PolygonCollider2D.Decompose(paths, Vector2.Zero);
    }
}

/// <summary>
/// Traces each sprite's outline (and splits it into convex pieces) once per version of its
/// pixels. Tracing a 128-pixel picture costs milliseconds and megabytes of garbage, so pictures
/// known ahead are prepared on worker threads with <see cref="Prepare"/>; <see cref="Get"/> then
/// only picks the result up. The cache belongs to the asset registry, like the sprites it traces:
/// runtimes that share their painted art share its outlines too. Safe to use from several threads.
/// </summary>
public sealed class SpriteOutlineCache
{
    /// <summary>What <c>--stats</c> calls a frame that had to trace a picture itself.</summary>
    public const string TracedOnGameThread = "outline traced on the game thread";
    /// <summary>What <c>--stats</c> calls a frame that waited for a worker's outline.</summary>
    public const string WaitedForOutline = "waited for an outline";

    private readonly ConditionalWeakTable<Sprite, Task<TracedOutline>> _known = new();
    private readonly object _gate = new();

    /// <summary>Starts tracing the sprite on a worker thread unless its current pixels are traced or being traced.</summary>
    public void Prepare(Sprite? sprite)
    {
        if (sprite == null) return;
        if (!sprite.isPainted)
        {
            // Its picture is still to be painted: the worker waits for it, not the caller.
            lock (_gate)
            {
                if (_known.TryGetValue(sprite, out _)) return;
                _known.AddOrUpdate(sprite, Task.Run(() =>
                {
                    var pixels = sprite.image ?? throw new ArgumentException($"sprite '{sprite.name}' has no pixels in memory to trace", nameof(sprite));
                    return new TracedOutline(sprite, pixels.version, SpriteOutline.Trace(sprite));
                }));
            }
            return;
        }
        if (sprite.image == null) return;
        int version = sprite.image.version;
        lock (_gate)
        {
            if (_known.TryGetValue(sprite, out var task) && !IsStale(task, version)) return;
            _known.AddOrUpdate(sprite, Task.Run(() => new TracedOutline(sprite, version, SpriteOutline.Trace(sprite))));
        }
    }

    /// <summary>
    /// The sprite's outline: the prepared one (waiting for it if it is still being traced), or
    /// traced now; <paramref name="stats"/> hears of a wait or a trace on the caller's thread.
    /// </summary>
    public TracedOutline Get(Sprite sprite, FrameStats? stats = null)
    {
        var image = sprite.image ?? throw new ArgumentException($"sprite '{sprite.name}' has no pixels in memory to trace", nameof(sprite));
        Task<TracedOutline>? task;
        lock (_gate)
        {
            if (!_known.TryGetValue(sprite, out task) || IsStale(task, image.version)) task = null;
        }
        if (task != null)
        {
            try
            {
                if (!task.IsCompleted) stats?.Note(WaitedForOutline);
                var done = task.GetAwaiter().GetResult();
                if (done.imageVersion == image.version) return done;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A worker that failed leaves the work to this thread, which reports what is wrong.
            }
        }
        stats?.Note(TracedOnGameThread);
        var traced = new TracedOutline(sprite, image.version, SpriteOutline.Trace(sprite));
        lock (_gate) _known.AddOrUpdate(sprite, Task.FromResult(traced));
        return traced;
    }

    /// <summary>Whether the sprite's current pixels have a finished outline here.</summary>
    public bool IsReady(Sprite sprite)
    {
        lock (_gate)
            return sprite.isPainted && sprite.image != null && _known.TryGetValue(sprite, out var task) && task.IsCompletedSuccessfully && task.Result.imageVersion == sprite.image.version;
    }

    // A finished outline of older pixels is stale; one still running is taken as current (it read the pixels as they are).
    private static bool IsStale(Task<TracedOutline> task, int version) =>
        task.IsCompleted && (!task.IsCompletedSuccessfully || task.Result.imageVersion != version);
}
