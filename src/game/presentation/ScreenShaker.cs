using System.Numerics;
using Riftball.Engine;
using Riftball.Presentation.Options;

namespace Riftball.Presentation;

/// <summary>
/// Jitters its own object (usually a camera holder) while <see cref="shakeTime"/> lasts, then
/// puts it back at the world origin. Calls to <see cref="ShakeScreen"/> add up.
/// </summary>
public sealed class ScreenShaker : Component
{
    /// <summary>Seconds of shaking left.</summary>
    public float shakeTime;
    /// <summary>Largest displacement in world units.</summary>
    public float shakeAmount = 0.7f;
    /// <summary>How fast the shake time runs down compared with game time.</summary>
    public float decreaseFactor = 1f;

    public override void Start()
    {
        transform.position = Vector2.Zero;
    }

    public override void Update()
    {
        if (shakeTime > 0)
        {
            transform.localPosition = InsideUnitSphereXY(random) * shakeAmount;
            shakeTime -= time.deltaTime * decreaseFactor;
        }
        else
        {
            shakeTime = 0;
            // At rest it is already home nearly every frame: setting it again would mark the
            // cameras under it moved for nothing.
            if (transform.position != Vector2.Zero) transform.position = Vector2.Zero;
        }
    }

    /// <summary>Adds shaking, unless the player switched screen shake off in the options.</summary>
    public void ShakeScreen(float sTime, float sAmount)
    {
        if (!GameOptions.For(runtime).screenShake) return;
        shakeTime += sTime;
        shakeAmount = sAmount;
    }

    /// <summary>
    /// A uniform point in the unit ball, seen from the front: drawing all three axes keeps the
    /// spread of the offsets (more small ones than a flat disc would give).
    /// </summary>
    internal static Vector2 InsideUnitSphereXY(GameRandom random)
    {
        while (true)
        {
            float x = random.Range(-1f, 1f), y = random.Range(-1f, 1f), z = random.Range(-1f, 1f);
            if (x * x + y * y + z * z <= 1f) return new Vector2(x, y);
        }
    }
}
