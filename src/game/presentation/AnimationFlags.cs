using Riftball.Engine;
using Riftball.Engine.Animation;

namespace Riftball.Presentation;

/// <summary>Panels, portals and the reveal mask open and close through one animation flag.</summary>
public static class AnimationFlags
{
    public const string IsOpen = "isOpen";

    /// <summary>Sets "isOpen" on the object's animation controller; an object without one is only logged.</summary>
    public static void SetOpen(GameObject target, bool open)
    {
        var animator = target.GetComponent<Animator>();
        if (animator == null)
        {
            target.runtime.log.Warn($"{target.path} has no animation controller to set \"{IsOpen}\" on");
            return;
        }
        animator.SetBool(IsOpen, open);
    }

    /// <summary>Sets "isOpen" on the controller found on the object or its parents.</summary>
    public static void SetOpenInParent(GameObject target, bool open)
    {
        var animator = target.GetComponentInParent<Animator>();
        if (animator != null) animator.SetBool(IsOpen, open);
    }

    public static bool IsOpenOn(GameObject target) => target.GetComponent<Animator>()?.GetBool(IsOpen) ?? false;
}
