using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Physics;
using Riftball.LevelObjects;
using Riftball.Player;

namespace Riftball.Challenge;

/// <summary>
/// The balls of the mode scenes, one template per move type: "Player_ski", "Player_slide",
/// "Player_sticky", "Player_fly" (which flies forward along its heading, without gravity or
/// bounce), and "Player_high", a normal ball that jumps higher, for the sky-jump levels.
/// </summary>
public static class ChallengeBalls
{
    public const string HighJumper = "Player_high";
    /// <summary>Take-off impulse of the sky-jump ball (the usual ball's is 10).</summary>
    public const float HighJumpPower = 12.5f;
    /// <summary>Forward speed of the flying ball before a scene's own setting.</summary>
    public const float FlySpeed = 8f;

    public static string TemplateName(PlayerMovement.MoveType moveType) => "Player_" + moveType;

    public static void Register(Runtime runtime)
    {
        var assets = runtime.assets;
        foreach (var type in new[] { PlayerMovement.MoveType.ski, PlayerMovement.MoveType.slide, PlayerMovement.MoveType.sticky, PlayerMovement.MoveType.fly })
        {
            var moveType = type;
            Add(assets, TemplateName(moveType), (rt, parent) =>
            {
                var ball = BallTemplate.Build(rt, parent, moveType);
                if (moveType == PlayerMovement.MoveType.fly) MakeFlyer(ball);
                return ball;
            });
        }
        Add(assets, HighJumper, (rt, parent) =>
        {
            var ball = BallTemplate.Build(rt, parent, PlayerMovement.MoveType.normal);
            ball.GetComponent<PlayerMovement>()!.jumpPower = HighJumpPower;
            return ball;
        });
    }

    private static void Add(AssetRegistry assets, string name, Func<Runtime, Transform?, GameObject> build)
    {
        if (!assets.Has<ObjectTemplate>(name)) assets.Add<ObjectTemplate>(name, new CodeTemplate(name, build));
    }

    /// <summary>A flying ball glides along its own up axis (the portal turns it to face out) and does not bounce.</summary>
    private static void MakeFlyer(GameObject ball)
    {
        var body = ball.GetComponent<Rigidbody2D>()!;
        body.gravityScale = 0f;
        var movement = ball.GetComponent<PlayerMovement>()!;
        movement.canJump = false;
        movement.fallMultiplier = 1f;
        var mover = ball.AddComponent<MoveInDirection>();
        mover.direction = new Vector3(0f, 1f, 0f);
        mover.speed = FlySpeed;
    }
}
