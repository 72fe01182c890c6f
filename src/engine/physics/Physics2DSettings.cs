using System.Numerics;

namespace Riftball.Engine.Physics;

/// <summary>
/// World-wide physics settings: gravity, which of the 32 layers collide with which, and
/// whether queries see trigger areas. Layers map one to one onto the physics library's categories.
/// </summary>
public sealed class Physics2DSettings
{
    private readonly PhysicsWorld2D _world;
    private readonly uint[] _collidesWith = new uint[32];

    /// <summary>Whether ray casts, circle casts and overlap tests report trigger colliders.</summary>
    public bool queriesHitTriggers = true;

    internal Physics2DSettings(PhysicsWorld2D world)
    {
        _world = world;
        for (int i = 0; i < 32; i++) _collidesWith[i] = uint.MaxValue;
    }

    public Vector2 gravity
    {
        get => _world.gravity;
        set => _world.gravity = value;
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA); Check(layerB);
        uint a = 1u << layerA, b = 1u << layerB;
        if (ignore) { _collidesWith[layerA] &= ~b; _collidesWith[layerB] &= ~a; }
        else { _collidesWith[layerA] |= b; _collidesWith[layerB] |= a; }
        _world.OnCollisionMatrixChanged();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        Check(layerA); Check(layerB);
        return (_collidesWith[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>The layers that objects on <paramref name="layer"/> collide with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        Check(layer);
        return unchecked((int)_collidesWith[layer]);
    }

    internal uint CollidesWith(int layer) => _collidesWith[layer];

    private static void Check(int layer)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is not in 0..31");
    }
}
