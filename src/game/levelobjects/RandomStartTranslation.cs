using System.Numerics;
using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>Nudges its object once by up to 4 units on each of its own axes.</summary>
public sealed class RandomStartTranslation : Component
{
    public const float Range = 4f;

    public override void Start()
    {
        float x = random.Range(-Range, Range);
        float y = random.Range(-Range, Range);
        transform.position += MotionMath.OwnAxesToWorld(transform, new Vector2(x, y));
    }
}
