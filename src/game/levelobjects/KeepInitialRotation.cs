using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>Holds its object at the world rotation it started with, whatever its parent does (faces, labels on spinning things).</summary>
public sealed class KeepInitialRotation : Component
{
    public float initialRotation;

    public override void Start() => initialRotation = transform.rotation;

    public override void Update() => transform.rotation = initialRotation;
}
