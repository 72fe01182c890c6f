using System.Collections;
using System.Numerics;
using Riftball.Engine;

namespace Riftball.Challenge;

/// <summary>
/// The challenge scenes' following camera: it keeps the ball inside a small dead zone around a
/// rest point offset from the ball, and glides after it, closing a fixed share of the gap each
/// second. Each direction can be switched off (a climbing level's camera never goes down, say).
/// The challenge sequencer pauses it while it changes dimensions.
/// </summary>
public sealed class CameraChallengeMode : Component
{
    public const string PlayerTag = "Player";

    public GameObject? player;
    public bool searchingForPlayer;
    public Vector2 myCurrentTargetPosition;
    public float marginDistanceXLeft = 1f;
    public float marginDistanceXRight = 1f;
    public float marginDistanceYUp = 0.3f;
    public float marginDistanceYDown = 0.3f;
    public float xOffset = 4f;
    public float yOffset = 4f;
    public bool canMoveUp = true;
    public bool canMoveDown = true;
    public bool canMoveLeft = true;
    public bool canMoveRight = true;
    /// <summary>Share of the remaining distance covered per second (per frame: this × frame length).</summary>
    public float followSpeed = 10f;
    public bool isFollowing = true;

    private static readonly WaitForSeconds SearchPause = new(0.1f);

    /// <summary>The scene's challenge camera, or null.</summary>
    public static CameraChallengeMode? For(Runtime runtime) => runtime.FindFirst<CameraChallengeMode>();

    public override void Update()
    {
        if (player == null || player.destroyed)
        {
            if (!searchingForPlayer)
            {
                searchingForPlayer = true;
                StartSequence(SearchForPlayer());
            }
            return;
        }
        if (!isFollowing) return;
        myCurrentTargetPosition = Target(transform.position, player.transform.position);
        transform.position = Step(transform.position, myCurrentTargetPosition, time.deltaTime * followSpeed);
    }

    /// <summary>
    /// Where the camera heads this frame: on each axis, the rest point (ball plus offset) once the
    /// ball has left the dead zone on a side the camera may follow to; otherwise where it is.
    /// </summary>
    public Vector2 Target(Vector2 camera, Vector2 ball)
    {
        var target = camera;
        float dx = camera.X - ball.X - xOffset;
        if (dx < 0 && canMoveRight && MathF.Abs(dx) > marginDistanceXRight) target.X = ball.X + xOffset;
        if (dx > 0 && canMoveLeft && MathF.Abs(dx) > marginDistanceXLeft) target.X = ball.X + xOffset;
        float dy = camera.Y - ball.Y - yOffset;
        if (dy < 0 && canMoveUp && MathF.Abs(dy) > marginDistanceYUp) target.Y = ball.Y + yOffset;
        if (dy > 0 && canMoveDown && MathF.Abs(dy) > marginDistanceYDown) target.Y = ball.Y + yOffset;
        return target;
    }

    /// <summary>Straight towards the target by <paramref name="share"/> of the distance, never past it.</summary>
    public static Vector2 Step(Vector2 from, Vector2 to, float share)
    {
        if (share >= 1f) return to;
        return from + (to - from) * MathF.Max(share, 0f);
    }

    private IEnumerator SearchForPlayer()
    {
        while (true)
        {
            yield return SearchPause;
            var found = runtime.FindWithTag(PlayerTag);
            if (found != null)
            {
                player = found;
                searchingForPlayer = false;
                yield break;
            }
        }
    }
}
