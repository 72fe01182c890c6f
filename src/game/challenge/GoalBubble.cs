using System.Collections;
using System.Numerics;
using Riftball.Engine;
using Riftball.Presentation;
using Riftball.Engine.Physics;
using Riftball.LevelObjects;
using Riftball.Player;
using Riftball.Run;
using Timer = Riftball.Run.Timer;

namespace Riftball.Challenge;

/// <summary>
/// The end of a challenge level, in place of the last exit portal. The ball that flies in is
/// frozen, the level is recorded as completed, and the ball is drawn into the centre over about
/// a second; then the run manager opens the next-level panel while the ball bobs in the bubble.
/// </summary>
public sealed class GoalBubble : Component, IBallGoal
{
    public const string PlayerTag = "Player";
    /// <summary>How far above and below the centre the ball bobs.</summary>
    public const float BobHeight = 0.4f;
    /// <summary>What <c>--stats</c> calls the frame the ball enters the bubble, and the frame the level's end panel is asked for.</summary>
    public const string GoalNote = "level goal (bubble entered)", LevelEndNote = "level goal (end panel)";

    public bool playerEntered;
    public GameObject? player;
    public float startSpeed = 6f;
    public float speed;
    public float t;
    public float pingpongT = 0.5f;
    public bool isInCenter;
    public Vector2 upPosition;
    public Vector2 downPosition;

    /// <summary>The ball heads for the bubble as it would for an exit portal.</summary>
    public GameObject goalObject => gameObject;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = other.gameObject;
        if (!ball.CompareTag(PlayerTag) || playerEntered) return;
        playerEntered = true;
        runtime.stats.Note(GoalNote);

        ball.GetComponent<PlayerMovement>()?.StopControl();
        var mover = ball.GetComponent<MoveInDirection>();
        if (mover != null) mover.enabled = false;
        player = ball;

        runtime.FindFirst<Timer>()?.StopTimer();
        var modes = GameModeManager.For(runtime);
        if (modes != null) modes.SetLevelCompleted();
        else log.Warn("GoalBubble: no GameModeManager; the level is not recorded as completed");
        runtime.FindFirst<IPaletteSequence>()?.SelectNextPalette();
        StartSequence(MovePlayerToCenter());
    }

    private IEnumerator MovePlayerToCenter()
    {
        while (true)
        {
            if (player == null || player.destroyed) yield break;
            float dt = time.deltaTime;
            var center = transform.position;
            if (t < 0.5f && !isInCenter)
            {
                t += 0.5f * dt;
                speed = PlayerMovement.Lerp(startSpeed, 1f, t);
                var toCenter = center - player.transform.position;
                if (toCenter.LengthSquared() > 0f)
                    player.transform.position += Vector2.Normalize(toCenter) * (speed * dt);
            }
            // During the bob t holds the bob position, which drops below 0.5 again.
            if (isInCenter || t >= 0.5f)
            {
                if (!isInCenter)
                {
                    isInCenter = true;
                    upPosition = center + new Vector2(0f, BobHeight);
                    downPosition = center - new Vector2(0f, BobHeight);
                    runtime.stats.Note(LevelEndNote);
                    var manager = GameManager.For(runtime) ?? runtime.FindFirst<GameManager>();
                    if (manager != null) manager.GoalReachedAndEndGame();
                    else log.Warn("GoalBubble: no GameManager to end the level");
                }
                t = PingPong(pingpongT, 1f);
                pingpongT += 0.5f * dt;
                player.transform.position = Vector2.Lerp(upPosition, downPosition, Math.Clamp(t, 0f, 1f));
            }
            yield return WaitForEndOfFrame.instance;
        }
    }

    /// <summary>A triangle wave between 0 and <paramref name="length"/> with period 2 × length.</summary>
    public static float PingPong(float value, float length)
    {
        float m = value % (2f * length);
        if (m < 0) m += 2f * length;
        return length - MathF.Abs(m - length);
    }
}
