namespace Riftball.Engine.Physics;

/// <summary>The 2D physics world of a runtime (Aether.Physics2D underneath).</summary>
public sealed partial class PhysicsWorld2D
{
    private readonly Runtime _runtime;

    internal PhysicsWorld2D(Runtime runtime) { _runtime = runtime; }

    /// <summary>Moves bodies whose transforms were set by code, then steps the world by dt.</summary>
    internal void Step(float dt) { _ = dt; }

    /// <summary>Delivers the trigger and collision events gathered during the last step.</summary>
    internal void DispatchEvents() { }

    internal void OnLayerChanged(GameObject go) { _ = go; _ = _runtime; }
}

public abstract class Collider2D : Component { }

public sealed class Collision2D { }
