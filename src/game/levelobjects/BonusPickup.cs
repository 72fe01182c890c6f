using Riftball.Engine;
using Riftball.Engine.Physics;

namespace Riftball.LevelObjects;

/// <summary>
/// What the four bonuses share: the ball flying through the trigger area takes the bonus once;
/// the effect is applied, the pick-up burst shown, and the bonus removed.
/// </summary>
public abstract class BonusPickup : Component
{
    public const string PlayerTag = "Player";

    /// <summary>Optional burst created where the bonus was taken.</summary>
    public ObjectTemplate? destroyParticles;

    /// <summary>Set once the bonus is taken: its object goes at the end of the frame, but it must not act again before.</summary>
    public bool taken { get; private set; }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (taken) return;
        var entering = other.gameObject;
        if (!entering.CompareTag(PlayerTag)) return;
        if (!ApplyEffect(entering)) return;
        taken = true;
        if (destroyParticles != null) runtime.Instantiate(destroyParticles, transform.position, 0f);
        Destroy(gameObject);
    }

    /// <summary>
    /// Acts on the ball that entered. Returns false when the ball lacks what the bonus works on;
    /// the bonus then stays in place for a later pass.
    /// </summary>
    protected abstract bool ApplyEffect(GameObject ball);

    /// <summary>A component of the ball: on the entering object, or on the body it belongs to.</summary>
    protected static T? FindOnBall<T>(GameObject ball) where T : class =>
        ball.GetComponent<T>() ?? ball.GetComponentInParent<T>();
}
