using System.Numerics;
using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>
/// Moves its object steadily along a direction of its own axes (turning the object turns its path).
/// Carries the ball in the fly move type; a direction-speed bonus adds a boost that wears off.
/// </summary>
public sealed class MoveInDirection : Component
{
    /// <summary>In the object's own axes; z is ignored in this flat world.</summary>
    public Vector3 direction;
    public float speed;
    public float temporarySpeedBoost;
    /// <summary>How much of the boost is lost per second.</summary>
    public float speedBoostReduction = 2f;

    public override void Awake() => SetMoveInDirectionSpeed.ApplyTo(this);

    public void AddTemporarySpeedBoost(float value) => temporarySpeedBoost += value;

    public override void Update()
    {
        float dt = time.deltaTime;
        var local = new Vector2(direction.X, direction.Y) * ((speed + temporarySpeedBoost) * dt);
        if (local != Vector2.Zero) transform.position += MotionMath.OwnAxesToWorld(transform, local);
        if (temporarySpeedBoost > 0f)
            temporarySpeedBoost = MathF.Max(0f, temporarySpeedBoost - dt * speedBoostReduction);
    }
}
