using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>
/// Sets the speed of every <see cref="MoveInDirection"/> on objects with a tag, for the whole scene:
/// those that exist at this object's first frame, active or not, and those made later from
/// templates (the ball is created after the scene's first frame), which take it as they wake.
/// </summary>
public sealed class SetMoveInDirectionSpeed : Component
{
    public float newSpeed = 14f;
    public string gameObjectTag = "Player";

    private bool _applied;

    public override void Start()
    {
        _applied = true;
        var movers = new List<MoveInDirection>();
        runtime.FindAll(movers, includeInactive: true);
        foreach (var mover in movers)
            if (mover.gameObject.CompareTag(gameObjectTag)) mover.speed = newSpeed;
    }

    /// <summary>Called by a mover as it wakes: the scene's setting, if one has run, replaces its template's speed.</summary>
    internal static void ApplyTo(MoveInDirection mover)
    {
        var setters = new List<SetMoveInDirectionSpeed>();
        mover.runtime.FindAll(setters, includeInactive: true);
        foreach (var setter in setters)
            if (setter._applied && mover.gameObject.CompareTag(setter.gameObjectTag)) mover.speed = setter.newSpeed;
    }
}
