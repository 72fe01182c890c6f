using Riftball.Engine;
using Riftball.Player;

namespace Riftball.LevelObjects;

/// <summary>Gives the ball of this scene its top speed, once, on this object's first frame.</summary>
public sealed class SetPlayerMaxSpeed : Component
{
    public float maxPlayerSpeed = 14f;

    public override void Start()
    {
        var ball = FindFirst<PlayerMovement>();
        if (ball == null) return;
        ball.maxMovespeed = maxPlayerSpeed;
        // The portal passage restores the remembered top speed: it must be this one, not the old.
        // (A ball whose first frame is still to come overwrites it with its upgraded value.)
        ball.rememberSpeed = maxPlayerSpeed;
    }
}
