using Riftball.Engine;
using Riftball.Engine.Animation;

namespace Riftball.Presentation;

/// <summary>Makes the exit portal stand open from its first frame, without playing its opening.</summary>
public sealed class NextPortalScript : Component
{
    public const string OpenedState = "Portal_Opened";

    public override void Start()
    {
        var animator = GetComponent<Animator>();
        if (animator == null) { log.Warn($"{gameObject.path}: the exit portal has no animation controller"); return; }
        animator.SetBool(AnimationFlags.IsOpen, true);
        animator.Play(OpenedState);
    }
}
