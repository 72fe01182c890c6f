namespace Riftball.Engine.Animation;

/// <summary>Shapes of a transition's progress over time.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    /// <summary>Runs a little past the end and settles back (a pop).</summary>
    OutBack,
    /// <summary>Draws back a little before leaving.</summary>
    InBack,
    SmoothStep,
}

public static class Easing
{
    /// <summary>How far past the end the back eases swing; small, so a pop reads as lively, not rubbery.</summary>
    public const float BackOvershoot = 1.2f;

    /// <summary>Progress for a time fraction <paramref name="t"/> in [0, 1] (clamped). Back eases leave [0, 1] on the way.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t);
            case Ease.OutBack: { float u = t - 1, s = BackOvershoot; return 1 + (s + 1) * u * u * u + s * u * u; }
            case Ease.InBack: { float s = BackOvershoot; return (s + 1) * t * t * t - s * t * t; }
            case Ease.SmoothStep: return t * t * (3 - 2 * t);
            default: return t;
        }
    }
}
