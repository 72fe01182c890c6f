using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>Removes its object a fixed time after its first frame (effects, leftovers); switching the object off does not save it.</summary>
public sealed class WaitAndDestroy : Component
{
    /// <summary>Seconds of game time.</summary>
    public float timeToWait = 1f;

    // A delayed destroy of the runtime rather than a sequence: a sequence would stop with the object.
    public override void Start() => Destroy(gameObject, timeToWait);
}
