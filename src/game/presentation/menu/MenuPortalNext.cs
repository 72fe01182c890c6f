using System.Collections;
using Riftball.Engine;
using Riftball.Engine.Animation;
using Riftball.Engine.Audio;
using Riftball.Engine.Physics;

namespace Riftball.Presentation.Menu;

/// <summary>
/// The menu's exit portal: open from its first frame, it swallows the launched ball, closes
/// 0.3 s later and moves the palette on, so the run starts in the colours the portal showed.
/// The scene load itself belongs to <see cref="MenuPortalsScript"/>.
/// </summary>
public sealed class MenuPortalNext : Component
{
    public const string PlayerTag = "Player";
    public const float CloseDelay = 0.3f;

    private readonly List<PortalParticleScript> _particles = new();

    public override void Start()
    {
        var animator = GetComponent<Animator>();
        if (animator != null)
        {
            animator.SetBool(AnimationFlags.IsOpen, true);
            animator.Play(NextPortalScript.OpenedState);
        }
        else log.Warn($"{gameObject.path}: the menu's exit portal has no animation controller");

        var colors = ColorManager.For(runtime);
        if (colors != null) MenuPortalColors.ApplyGradient(gameObject, colors.GetNextPortalGradient(), _particles);
        else log.Warn($"{gameObject.path}: no ColorManager; the portal keeps its own particle colours");
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = other.attachedRigidbody?.gameObject ?? other.gameObject;
        if (!ball.CompareTag(PlayerTag)) return;
        Destroy(ball);
        // The swallow is heard where the portal has a sound of its own.
        GetComponent<AudioSource>()?.Play();
        StartSequence(WaitAndLoadLevel());
    }

    public IEnumerator WaitAndLoadLevel()
    {
        yield return new WaitForSeconds(CloseDelay);
        AnimationFlags.SetOpen(gameObject, false);
        var colors = ColorManager.For(runtime);
        if (colors != null) colors.SelectNextPalette();
        else log.Warn("MenuPortalNext: no ColorManager; the palette stays where it is");
    }
}
