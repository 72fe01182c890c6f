using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>Glides straight towards a target at a fixed speed and stops on it.</summary>
public sealed class MoveToTarget : Component
{
    public Transform? target;
    public float speed;

    public override void Update()
    {
        if (target == null || target.gameObject.destroyed) return;
        transform.position = MotionMath.MoveTowards(transform.position, target.position, speed * time.deltaTime);
    }
}
