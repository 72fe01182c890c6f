using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>Tilts its object (usually a whole dimension) by a random angle within a range, once.</summary>
public sealed class RandomStartRotationDimension : Component
{
    public float minZRotation = -30f;
    public float maxZRotation = 30f;

    public override void Start() => transform.rotation = random.Range(minZRotation, maxZRotation);
}
