using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Physics;
using Riftball.LevelObjects;

namespace Riftball.Autoplay;

/// <summary>
/// Where the built-in player heads when a tile holds devices: a key that is still there comes
/// before everything (its door stands between the ball and the exit), and a teleporter is taken
/// when going in there and on from its other end is plainly shorter than the way without it.
/// Straight-line distances stand in for the way; tiles put a teleporter's far end near where it
/// leads. Looks the devices up afresh every call, into kept lists: nothing is allocated.
/// </summary>
internal sealed class DeviceRoute
{
    /// <summary>A teleporter must save at least this much of the way to be worth the detour.</summary>
    private const float ShortcutMargin = 4f;

    private readonly List<LockedDoorKey> _keys = new();
    private readonly List<TeleporterScript> _teleporters = new();

    /// <summary>What is aimed at now (the key, a teleporter, or the goal itself).</summary>
    public GameObject? lastDevice { get; private set; }

    public Vector2 Target(Runtime runtime, Vector2 ball, Vector2 goal)
    {
        lastDevice = null;
        var keyAt = NearestKey(runtime, ball, out var key);
        if (key != null) { goal = keyAt; lastDevice = key.gameObject; }

        _teleporters.Clear();
        runtime.FindAll(_teleporters);
        float best = Vector2.Distance(ball, goal) - ShortcutMargin;
        var target = goal;
        foreach (var t in _teleporters)
        {
            if (!Usable(t)) continue;
            var entry = t.transform.position;
            var exit = t.otherPortal!.transform.position;
            float via = Vector2.Distance(ball, entry) + Vector2.Distance(exit, goal);
            if (via < best) { best = via; target = entry; lastDevice = t.gameObject; }
        }
        _teleporters.Clear();
        return target;
    }

    private Vector2 NearestKey(Runtime runtime, Vector2 ball, out LockedDoorKey? nearest)
    {
        nearest = null;
        float bestDistance = float.PositiveInfinity;
        var at = Vector2.Zero;
        _keys.Clear();
        runtime.FindAll(_keys);
        foreach (var k in _keys)
        {
            if (k.taken || !k.isActiveAndEnabled) continue;
            if (k.doorHandler is { isOpened: true }) continue;
            var area = k.GetComponent<Collider2D>();
            if (area == null || !area.enabled) continue;
            float d = Vector2.Distance(ball, k.transform.position);
            if (d < bestDistance) { bestDistance = d; nearest = k; at = k.transform.position; }
        }
        _keys.Clear();
        return at;
    }

    private static bool Usable(TeleporterScript t)
    {
        if (!t.isActiveAndEnabled || !t.playerEntering) return false;
        if (t.otherPortal == null || t.otherPortal.destroyed || !t.otherPortal.activeInHierarchy) return false;
        var area = t.GetComponent<Collider2D>();
        return area != null && area.enabled;
    }
}
