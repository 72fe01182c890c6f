using System.Collections;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;

namespace Riftball.LevelObjects;

/// <summary>
/// A hazard: any physical touch of the ball ends the run. Its solid outline is traced from the
/// sprite a moment after its first frame, once the dressing has given it this dimension's sprite.
/// </summary>
public sealed class EnemyScript : Component
{
    public const string EnemyTag = "Enemy";
    public const string PlayerTag = "Player";
    public const float MinColliderDelay = 0.2f;
    public const float MaxColliderDelay = 0.3f;

    public bool needsPolygonCollider = true;

    /// <summary>The collider traced from the sprite, once it has been added.</summary>
    public PolygonCollider2D? tracedCollider { get; private set; }

    private bool _waitBegun;

    public override void Start()
    {
        if (!needsPolygonCollider) return;
        _waitBegun = true;
        StartSequence(WaitAndAddPolygonCollider());
    }

    public override void OnEnable()
    {
        // Switched off during its wait, the enemy lost the sequence with it; back on, it waits again
        // rather than staying harmless for good.
        if (_waitBegun && tracedCollider == null) StartSequence(WaitAndAddPolygonCollider());
    }

    private IEnumerator WaitAndAddPolygonCollider()
    {
        yield return new WaitForSeconds(random.Range(MinColliderDelay, MaxColliderDelay));
        var sprite = GetComponent<SpriteRenderer>()?.sprite;
        if (sprite?.image == null)
        {
            log.Warn($"{this}: no sprite with pixels to trace; the enemy stays without an outline");
            yield break;
        }
        // All enemies of a dimension show the same picture: its outline and convex pieces are made
        // once, on a worker thread, as soon as the picture is known (see ColorManager).
        var collider = new PolygonCollider2D();
        collider.UseOutline(runtime.physics.outlines.Get(sprite, runtime.stats));
        gameObject.AddComponent(collider);
        tracedCollider = collider;
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        // A switched-off enemy script (the shadow copy of a deadly border) is harmless.
        if (!isActiveAndEnabled) return;
        if (!collision.gameObject.CompareTag(PlayerTag)) return;
        runtime.TryGet<IRunEnd>()?.EndGame();
    }
}
