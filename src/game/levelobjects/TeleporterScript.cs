using System.Collections;
using Riftball.Engine;
using Riftball.Engine.Audio;
using Riftball.Engine.Physics;
using Riftball.Player;

namespace Riftball.LevelObjects;

/// <summary>
/// One end of a teleporter pair: the ball flying into this one comes out at <see cref="otherPortal"/>
/// with its speed, direction and rotation unchanged. The arrival end goes deaf for
/// <see cref="DeafTime"/> so the ball appearing inside it is not sent straight back.
/// </summary>
public sealed class TeleporterScript : Component
{
    public const string PlayerTag = "Player";
    public const string DiamondCollectorTag = "DiamondCollector";
    /// <summary>How long the arrival teleporter ignores the ball, seconds of game time.</summary>
    public const float DeafTime = 0.5f;

    public GameObject? otherPortal;
    public bool playerEntering = true;
    public AudioClip? teleporterSound;

    private AudioSource? _source;

    /// <summary>Teleports sent from this end so far.</summary>
    public int teleportCount { get; private set; }

    public override void Awake() => _source = GetComponent<AudioSource>();

    public void SetEntering(bool value) => playerEntering = value;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(PlayerTag) || !playerEntering) return;
        var target = otherPortal;
        if (target == null || target.destroyed) return;

        target.GetComponent<TeleporterScript>()?.DisableColliderForShortTime();

        var ball = other.attachedRigidbody?.gameObject ?? other.gameObject;
        var arrival = target.transform.position;
        // Only the place changes: the body keeps its velocity and rotation.
        ball.transform.position = arrival;
        ball.GetComponent<PlayerMovement>()?.FadeInTrailRenderer();

        teleportCount++;
        _source?.PlayOneShot(teleporterSound);

        var collector = runtime.FindWithTag(DiamondCollectorTag);
        if (collector != null) collector.transform.position = arrival;
    }

    private Sequence? _deaf;

    /// <summary>
    /// Switches this teleporter's area off for <see cref="DeafTime"/>, then on again. A second
    /// arrival within that time starts the wait afresh: the earlier wait must not open the area
    /// while the ball that just arrived is still inside it, or it would be sent straight back.
    /// </summary>
    public void DisableColliderForShortTime()
    {
        StopSequence(_deaf);
        _deaf = StartSequence(DisableAndEnableCollider());
    }

    private IEnumerator DisableAndEnableCollider()
    {
        var area = GetComponent<Collider2D>();
        if (area == null) yield break;
        area.enabled = false;
        yield return new WaitForSeconds(DeafTime);
        area.enabled = true;
    }
}
