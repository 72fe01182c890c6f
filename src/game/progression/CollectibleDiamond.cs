using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Physics;

namespace Riftball.Progression;

/// <summary>
/// A diamond lying in a dimension. On its first frame it moves itself out of any platform it was
/// dropped on, by random steps that never go down; the diamond collector (not the ball itself)
/// picks it up.
/// </summary>
public sealed class CollectibleDiamond : Component
{
    /// <summary>Step sizes of the placement search along the diamond's own axes.</summary>
    public const float StepX = 3f, StepUp = 3f;
    /// <summary>
    /// Placement steps before the search gives up and the diamond stays where it is (drifting
    /// upward always clears a dimension in far fewer; this only stops a mistaken layer mask from
    /// freezing the game).
    /// </summary>
    public const int MaxPlacementSteps = 100;
    /// <summary>What <c>--stats</c> calls a frame with a pickup.</summary>
    public const string PickupNote = "diamond pickup";

    public ObjectTemplate? diamondCollectParticles;
    /// <summary>The layers the diamond must not overlap when it is placed.</summary>
    public LayerMask plattformLayer = LayerMask.Everything;

    /// <summary>Steps the placement search took (0: the spot was free).</summary>
    public int placementSteps { get; private set; }

    private bool _collected;

    public override void Start() => FindFreeSpot();

    /// <summary>Moves the diamond by random steps, never downward, until its test circle is clear of <see cref="plattformLayer"/>.</summary>
    public void FindFreeSpot()
    {
        float radius = TestRadius();
        var physics = runtime.physics;
        var hit = physics.CircleCast(transform.position, radius, Vector2.Zero, 10f, plattformLayer);
        placementSteps = 0;
        while (hit)
        {
            if (placementSteps >= MaxPlacementSteps)
            {
                log.Warn($"{gameObject.path}: no free spot after {MaxPlacementSteps} steps; the diamond stays at {transform.position}");
                return;
            }
            float x = random.Range(-StepX, StepX);
            float y = random.Range(0f, StepUp);
            transform.position += AlongOwnAxes(new Vector2(x, y));
            placementSteps++;
            hit = physics.CircleCast(transform.position, radius, Vector2.Zero, 0f, plattformLayer);
        }
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (_collected || other.gameObject.tag != DiamondCollector.CollectorTag) return;
        var collector = other.GetComponent<DiamondCollector>() ?? other.gameObject.GetComponentInParent<DiamondCollector>();
        if (collector == null) return;
        // Two collector shapes entering in one step must not count this diamond twice.
        _collected = true;
        runtime.stats.Note(PickupNote);
        collector.IncreaseScore(1);
        if (diamondCollectParticles != null) runtime.Instantiate(diamondCollectParticles, transform.position, 0f);
        Destroy(gameObject);
    }

    /// <summary>
    /// A step turned with the diamond, but not scaled or mirrored with it: a breathing diamond or a
    /// mirrored dimension takes the same steps, and "up" stays up for an upright diamond.
    /// </summary>
    private Vector2 AlongOwnAxes(Vector2 step)
    {
        float radians = transform.rotation * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        return new Vector2(step.X * cos - step.Y * sin, step.X * sin + step.Y * cos);
    }

    /// <summary>Twice the world radius of the diamond's own circle.</summary>
    private float TestRadius()
    {
        var circle = GetComponent<CircleCollider2D>();
        if (circle == null) return 0.5f;
        var scale = transform.lossyScale;
        return 2f * circle.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }
}
