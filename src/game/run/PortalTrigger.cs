using Riftball.Engine;
using Riftball.Engine.Audio;
using Riftball.Engine.Physics;
using Riftball.Presentation;

namespace Riftball.Run;

/// <summary>
/// The exit portal's trigger area: takes the ball in once, closes the portal, moves the reveal
/// mask here and asks the running sequencer for the next dimension.
/// </summary>
public sealed class PortalTrigger : Component
{
    public const string PlayerTag = "Player";
    public const string DimensionMaskTag = "DimensionMask";

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(PlayerTag)) return;
        runtime.FindFirst<Timer>()?.StopTimer();
        other.gameObject.SetActive(false);
        // Taken only once: a ball touching the area twice starts one transition.
        var trigger = GetComponent<Collider2D>();
        if (trigger != null) trigger.enabled = false;
        var mask = runtime.FindWithTag(DimensionMaskTag);
        if (mask != null) mask.transform.position = transform.position;
        GetComponent<AudioSource>()?.Play();
        AnimationFlags.SetOpenInParent(gameObject, false);
        RunningSequencer()?.SpawnNextDimension();
    }

    private IDimensionSequencer? RunningSequencer()
    {
        IDimensionSequencer? endless = runtime.FindFirst<DimensionManager>();
        return endless ?? runtime.FindFirst<IDimensionSequencer>();
    }
}
