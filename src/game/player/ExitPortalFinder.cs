using System.Numerics;
using Riftball.Engine;

namespace Riftball.Player;

/// <summary>The exit-portal search and gaze shared by the two face components.</summary>
internal static class ExitPortalFinder
{
    /// <summary>
    /// A level's goal when one is live; else the last object tagged "Portal" whose portal
    /// component marks it as the next portal, or <paramref name="current"/> when none does.
    /// </summary>
    public static GameObject? Find(Runtime runtime, List<GameObject> scratch, GameObject? current)
    {
        var goal = runtime.FindFirst<IBallGoal>();
        if (goal != null) return goal.goalObject;
        scratch.Clear();
        runtime.FindAllWithTag("Portal", scratch);
        var found = current;
        foreach (var candidate in scratch)
        {
            var portal = candidate.GetComponentInChildren<INextPortalMark>();
            if (portal != null && portal.isNextPortal) found = candidate;
        }
        scratch.Clear();
        return found;
    }

    /// <summary>A portal of a dimension that has since been destroyed counts as missing.</summary>
    public static bool IsMissing(GameObject? portal) => portal == null || portal.destroyed;

    /// <summary>A fifth of the unit direction: the eyes move at most 0.2 units towards the portal.</summary>
    public static Vector2 GazeOffset(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        return length > 0 ? d / length / 5f : Vector2.Zero;
    }

    /// <summary>Moves <paramref name="t"/> by <paramref name="offset"/> world units along its own (rotated, unscaled) axes.</summary>
    public static void MoveAlongOwnAxes(Transform t, Vector2 offset)
    {
        float r = t.rotation * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        t.position += new Vector2(offset.X * c - offset.Y * s, offset.X * s + offset.Y * c);
    }
}
