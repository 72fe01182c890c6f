using Riftball.Engine.Physics;
using Riftball.Player;

namespace Riftball.Tests.Player;

/// <summary>A headless runtime with the real ball and a few platforms built in code.</summary>
internal sealed class BallWorld
{
    public readonly Runtime runtime;
    public PlayerMovement ball = null!;

    public BallWorld(int seed = 7)
    {
        runtime = Runtime.CreateForTests(seed);
        runtime.log.level = LogLevel.Warning;
        BallTemplate.Register(runtime);
    }

    public PlayerMovement AddBall(Vector2 position, PlayerMovement.MoveType type = PlayerMovement.MoveType.normal)
    {
        GameObject go;
        using (runtime.BeginBuild()) go = BallTemplate.Build(runtime, null, type);
        go.transform.position = position;
        ball = go.GetComponent<PlayerMovement>()!;
        runtime.RunFrames(1);
        return ball;
    }

    public GameObject Platform(Vector2 center, Vector2 size, string tag = "Platform", float rotation = 0)
    {
        var go = runtime.CreateObject("Platform");
        go.tag = tag;
        go.transform.position = center;
        go.transform.rotation = rotation;
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    public Rigidbody2D body => ball.myRigidbody!;
    public Vector2 position => ball.transform.position;

    /// <summary>Runs whole physics steps (three frames of 1/60 s are not a whole number of 50 Hz steps, so step by 0.02).</summary>
    public void Steps(int count) => runtime.RunFrames(count, 0.02f);
}
