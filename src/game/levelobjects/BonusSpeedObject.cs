using Riftball.Engine;
using Riftball.Player;

namespace Riftball.LevelObjects;

/// <summary>Speed bonus: a permanent step up in the ball's top speed and a short boost above it.</summary>
public sealed class BonusSpeedObject : BonusPickup
{
    protected override bool ApplyEffect(GameObject ball)
    {
        var movement = FindOnBall<PlayerMovement>(ball);
        if (movement == null) return false;
        movement.AddSpeed();
        return true;
    }
}
