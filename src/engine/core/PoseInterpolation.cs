using System.Numerics;

namespace Riftball.Engine;

/// <summary>
/// Draws what moves in the physics step smoothly at any display rate. Physics runs at a fixed
/// rate (50 Hz) and the display at its own (60, 75, 144 Hz...), so a frame falls somewhere
/// between two steps; drawing the last step's pose would make the ball stutter. Every transform
/// that moved during the latest physics step (bodies written back by the world, and anything code
/// moved in FixedUpdate) is drawn between its pose before that step and its
/// pose after it, by the fraction of a step that has gone by since.
///
/// Only drawing sees these poses: they are put in place just before drawing and the real ones are
/// put back right after, bit for bit, without counting as a move (physics, colliders and every
/// rule read the real poses and never notice). A transform moved by frame code (Update,
/// sequences) or by a trigger or collision callback (a teleport), re-parented, or created within
/// the step is drawn where it is.
/// </summary>
public sealed class PoseInterpolation
{
    /// <summary>Off: every transform is drawn at the pose the last step left.</summary>
    public bool enabled = true;

    private readonly GameTime _time;
    private readonly List<Transform> _tracked = new();
    private bool _applied;

    /// <summary>Counts physics steps; a transform remembers the step in which it last moved.</summary>
    internal int stepIndex { get; private set; }

    internal PoseInterpolation(GameTime time) { _time = time; }

    /// <summary>How far the display is between the last two steps, 0..1.</summary>
    public float alpha => (float)Math.Clamp(_time.fixedAccumulator / _time.fixedDeltaTime, 0.0, 1.0);

    /// <summary>True from a step's FixedUpdate calls through the world step: moves then are motion.</summary>
    internal bool recording { get; private set; }

    internal void BeginStep()
    {
        stepIndex++;
        recording = true;
    }

    /// <summary>The world has stepped; what the contact callbacks move next (a teleport, a spawn) is drawn where it lands.</summary>
    internal void EndStepMotion() => recording = false;

    internal void Track(Transform t)
    {
        if (t.interpolationTracked) return;
        t.interpolationTracked = true;
        _tracked.Add(t);
    }

    /// <summary>True when <paramref name="t"/> is drawn between two poses this frame.</summary>
    private bool Moving(Transform t) => t.interpolationStep == stepIndex && !t.gameObject.destroyed;

    /// <summary>True when <paramref name="t"/> or a parent of it is drawn between two steps this frame.</summary>
    public bool Blends(Transform t)
    {
        if (!enabled) return false;
        for (var p = t; p != null; p = p.parent) if (Moving(p)) return true;
        return false;
    }

    /// <summary>The world position at which <paramref name="t"/> is drawn this frame.</summary>
    public Vector2 DrawnPosition(Transform t) => DrawnMatrix(t).Translation;

    /// <summary>The local-to-world matrix with which <paramref name="t"/> is drawn this frame.</summary>
    public Matrix3x2 DrawnMatrix(Transform t)
    {
        if (_applied || !enabled) return t.localToWorldMatrix;
        var m = Matrix3x2.Identity;
        float a = alpha;
        for (var p = t; p != null; p = p.parent)
        {
            var (position, rotation, scale) = Moving(p) ? p.PoseBetween(a) : (p.localPosition, p.localRotation, p.localScale);
            m *= Transform.LocalMatrix(position, rotation, scale);
        }
        return m;
    }

    /// <summary>Puts the drawn poses in place (just before drawing).</summary>
    internal void BeginDraw()
    {
        if (!enabled || _applied) return;
        float a = alpha;
        for (int i = _tracked.Count - 1; i >= 0; i--)
        {
            var t = _tracked[i];
            if (!Moving(t))
            {
                // At rest (or gone): drawn where it is until it moves in a step again.
                t.interpolationTracked = false;
                _tracked[i] = _tracked[^1];
                _tracked.RemoveAt(_tracked.Count - 1);
                continue;
            }
            t.HoldPoseForDrawing(a);
        }
        _applied = true;
    }

    /// <summary>Puts the real poses back (right after drawing).</summary>
    internal void EndDraw()
    {
        if (!_applied) return;
        _applied = false;
        for (int i = 0; i < _tracked.Count; i++) _tracked[i].ReleaseDrawingPose();
    }
}
