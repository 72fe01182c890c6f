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
    /// <summary>The sprite's scale and pivot when it was traced: the paths are in its units around that pivot.</summary>
    internal readonly float pixelsPerUnit;
    internal readonly Vector2 pivot;

    internal TracedOutline(Sprite sprite, int imageVersion, float pixelsPerUnit, Vector2 pivot, List<Vector2[]> paths)
    {
        this.sprite = sprite;
        this.imageVersion = imageVersion;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot;
        this.paths = paths;
        pieces = PolygonCollider2D.Decompose(paths, Vector2.Zero);
    }

    /// <summary>Another sprite's outline of the same pixels, scale and pivot: the same paths and pieces.</summary>
    internal TracedOutline(Sprite sprite, TracedOutline same)
    {
        this.sprite = sprite;
        imageVersion = same.imageVersion;
        pixelsPerUnit = same.pixelsPerUnit;
        pivot = same.pivot;
        paths = same.paths;
        pieces = same.pieces;
    }
}

/// <summary>
/// Traces each sprite's outline (and splits it into convex pieces) once per version of its
/// pixels. Tracing a 128-pixel picture costs milliseconds and megabytes of garbage, so pictures
/// known ahead are prepared on worker threads with <see cref="Prepare"/>; <see cref="Get"/> then
/// only picks the result up. The cache belongs to the asset registry, like the sprites it traces:
/// runtimes that share their painted art share its outlines too. Sprites of their own over the
/// same pixels (each runtime takes its own sprites of a picture painted once per process) share
/// one trace when they share this cache. Safe to use from several threads.
/// </summary>
public sealed class SpriteOutlineCache
{
    /// <summary>What <c>--stats</c> calls a frame that had to trace a picture itself.</summary>
    public const string TracedOnGameThread = "outline traced on the game thread";
    /// <summary>What <c>--stats</c> calls a frame that waited for a worker's outline.</summary>
    public const string WaitedForOutline = "waited for an outline";

    private readonly ConditionalWeakTable<Sprite, Task<TracedOutline>> _known = new();
    // The traces by the pixels they were made from; a sprite's trace depends on its scale and pivot too.
    private readonly ConditionalWeakTable<PixelImage, List<SharedTrace>> _byPixels = new();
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
                    return Trace(sprite, pixels);
                }));
            }
            return;
        }
        if (sprite.image == null) return;
        int version = sprite.image.version;
        lock (_gate)
        {
            if (_known.TryGetValue(sprite, out var task) && !IsStale(task, version)) return;
            var pixels = sprite.image;
            _known.AddOrUpdate(sprite, Task.Run(() => Trace(sprite, pixels)));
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
        var traced = Trace(sprite, image, stats);
        lock (_gate) _known.AddOrUpdate(sprite, Task.FromResult(traced));
        return traced;
    }

    /// <summary>
    /// The sprite's outline: another sprite's trace of the same pixels, scale and pivot (waiting for
    /// it while it is being made), or traced on this thread; <paramref name="stats"/>, given only on
    /// the game thread, hears of a wait or a trace.
    /// </summary>
    private TracedOutline Trace(Sprite sprite, PixelImage pixels, FrameStats? stats = null)
    {
        // The version is read before the pixels: a change while tracing leaves the trace stale, never taken as current.
        int version = pixels.version;
        float pixelsPerUnit = sprite.pixelsPerUnit;
        var pivot = sprite.pivot;
        Task<TracedOutline>? theirs = null;
        TaskCompletionSource<TracedOutline>? mine = null;
        lock (_gate)
        {
            var traces = _byPixels.GetOrCreateValue(pixels);
            traces.RemoveAll(t => t.version != pixels.version || t.task.IsFaulted);
            foreach (var t in traces)
                if (t.pixelsPerUnit == pixelsPerUnit && t.pivot == pivot) { theirs = t.task; break; }
            if (theirs == null)
            {
                mine = new TaskCompletionSource<TracedOutline>(TaskCreationOptions.RunContinuationsAsynchronously);
                traces.Add(new SharedTrace(version, pixelsPerUnit, pivot, mine.Task));
            }
        }
        if (theirs != null)
        {
            try
            {
                if (!theirs.IsCompleted) stats?.Note(WaitedForOutline);
                var same = theirs.GetAwaiter().GetResult();
                return same.sprite == sprite ? same : new TracedOutline(sprite, same);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Their trace failed: this one is made here and reports what is wrong.
            }
        }
        stats?.Note(TracedOnGameThread);
        try
        {
            var traced = new TracedOutline(sprite, version, pixelsPerUnit, pivot, SpriteOutline.Trace(sprite));
            mine?.SetResult(traced);
            return traced;
        }
        catch (Exception e)
        {
            mine?.SetException(e);
            throw;
        }
    }

    private readonly record struct SharedTrace(int version, float pixelsPerUnit, Vector2 pivot, Task<TracedOutline> task);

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
