using System.Numerics;
using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>
/// Carries its object back and forth along one axis, driven by the game clock, so platforms with
/// the same settings and no random offset move in step.
/// </summary>
public sealed class MovingPlatform : Component
{
    /// <summary>Where the cycle starts (world position at the first frame).</summary>
    public Vector3 initialPosition;
    public bool movingVertically = true;
    public float speed = 4f;
    /// <summary>How far the object travels from its start before it turns back (greater than 0).</summary>
    public float distance = 30f;
    public float startOffset;
    public bool randomizeStartOffset = true;

    public override void Start()
    {
        var p = transform.position;
        initialPosition = new Vector3(p.X, p.Y, 0f);
        if (distance <= 0f)
            log.Warn($"{this}: distance {distance} is not above 0; the platform stays where it is");
        if (randomizeStartOffset) startOffset = random.Range(0f, 2f * distance);
    }

    public override void Update()
    {
        float p = MotionMath.PingPong((float)time.time * speed + startOffset, distance);
        var start = new Vector2(initialPosition.X, initialPosition.Y);
        transform.position = movingVertically ? start + new Vector2(0f, p) : start + new Vector2(p, 0f);
    }
}
