using System.Numerics;
using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>
/// Swells and shrinks its object between its starting size and an absolute larger size
/// (<see cref="largerScale"/> is a scale, not a factor of the start).
/// </summary>
public sealed class SizePingPong : Component
{
    public float largerScale = 1.2f;
    public float initialScale;
    public float t;
    public float pingPongT;
    public Vector3 largeScale;
    public Vector3 smallScale;
    /// <summary>Half cycles per second: 0.5 gives one full swell and shrink every 4 s.</summary>
    public float speed = 0.5f;
    public float startOffset;
    public bool randomizeStartOffset;

    public override void Start()
    {
        initialScale = transform.localScale.X;
        smallScale = new Vector3(initialScale);
        largeScale = new Vector3(largerScale);
        if (randomizeStartOffset) startOffset = random.Range(0f, 1f);
    }

    public override void Update()
    {
        pingPongT += time.deltaTime * speed;
        t = MotionMath.PingPong(pingPongT + startOffset, 1f);
        transform.localScale = new Vector2(MotionMath.Lerp(smallScale.X, largeScale.X, t), MotionMath.Lerp(smallScale.Y, largeScale.Y, t));
    }
}
