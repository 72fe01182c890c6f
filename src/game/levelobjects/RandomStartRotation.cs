using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>Turns its object to a random whole-degree angle once, so repeated objects do not look stamped.</summary>
public sealed class RandomStartRotation : Component
{
    public override void Start() => transform.rotation = random.Range(0, 360);
}
