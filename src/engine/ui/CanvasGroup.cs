using Riftball.Engine.Animation;

namespace Riftball.Engine.UI;

/// <summary>
/// Group settings for an element and everything under it: <see cref="alpha"/> multiplies the
/// opacity of every graphic below (nested groups multiply), <see cref="interactable"/> false makes
/// the buttons below unpressable, and <see cref="blocksRaycasts"/> false lets the pointer pass
/// through the group to whatever lies beneath.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>When true, groups further up do not affect this one.</summary>
    public bool ignoreParentGroups;

    float IAlphaTarget.animatedAlpha { get => alpha; set => alpha = value; }

    /// <summary>The product of the alphas of the enabled groups on and above <paramref name="go"/>.</summary>
    public static float GroupAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = On(t.gameObject);
            if (g == null || !g.enabled) continue;
            a *= Math.Clamp(g.alpha, 0f, 1f);
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when an enabled group on or above <paramref name="go"/> is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = On(t.gameObject);
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>
    /// The object's group, as GetComponent would find it. Written out for this sealed type: every
    /// button asks its whole parent chain each frame, and the generic lookup over classes is
    /// shared code that finds its type at run time.
    /// </summary>
    internal static CanvasGroup? On(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is CanvasGroup found && !found.destroyed) return found;
        return null;
    }
}
