using System.Numerics;
using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>
/// Keeps its object at an offset from another one (the ball unless told otherwise). Inside a
/// small margin it rests; once the followed object leaves the margin on an axis it closes a
/// fraction of the gap each frame, so it eases in rather than snapping.
/// </summary>
public sealed class FollowObject : Component
{
    public const string PlayerTag = "Player";

    public GameObject? objectToFollow;
    public Vector3 myCurrentTargetPosition;
    public float marginDistanceX = 1f;
    public float marginDistanceY = 0.3f;
    public float xOffset = 4f;
    public float yOffset = 4f;
    /// <summary>Fraction of the gap closed per second.</summary>
    public float followSpeed = 10f;
    public bool isFollowing = true;

    public override void Start()
    {
        if (objectToFollow == null) objectToFollow = FindWithTag(PlayerTag);
    }

    public override void Update()
    {
        if (!isFollowing) return;
        if (objectToFollow == null || objectToFollow.destroyed)
        {
            // The ball may be made after this object, or come back after a respawn: keep looking.
            objectToFollow = FindWithTag(PlayerTag);
            if (objectToFollow == null) return;
        }

        var own = transform.position;
        var followed = objectToFollow.transform.position;
        var target = own;
        float dx = MathF.Abs(own.X - followed.X - xOffset);
        float dy = MathF.Abs(own.Y - followed.Y - yOffset);
        bool outX = dx > marginDistanceX, outY = dy > marginDistanceY;
        if (outX) target.X = followed.X + xOffset;
        if (outY) target.Y = followed.Y + yOffset;
        myCurrentTargetPosition = new Vector3(target.X, target.Y, 0f);
        if (!outX && !outY) return;

        float gap = Vector2.Distance(own, target);
        transform.position = MotionMath.MoveTowards(own, target, gap * time.deltaTime * followSpeed);
    }
}
