using Riftball.Engine;
using Riftball.Player;

namespace Riftball.LevelObjects;

/// <summary>Shrinking bonus: the ball gets smaller for good, and briefly smaller still.</summary>
public sealed class BonusScaleObject : BonusPickup
{
    protected override bool ApplyEffect(GameObject ball)
    {
        var movement = FindOnBall<PlayerMovement>(ball);
        if (movement == null) return false;
        movement.ScaleDown();
        return true;
    }
}
