using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>Direction-speed bonus: the flying ball's forward speed jumps up and wears back down.</summary>
public sealed class BonusSpeedForDirectionMovement : BonusPickup
{
    /// <summary>World units per second added to the ball's directional motion.</summary>
    public float bonusSpeed = 5f;

    protected override bool ApplyEffect(GameObject ball)
    {
        var mover = FindOnBall<MoveInDirection>(ball);
        if (mover == null) return false;
        mover.AddTemporarySpeedBoost(bonusSpeed);
        return true;
    }
}
