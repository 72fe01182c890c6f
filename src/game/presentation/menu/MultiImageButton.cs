using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Presentation.Menu;

/// <summary>
/// A button that tints every graphic under its target graphic (its face, icon and label together)
/// instead of the target alone, so a button made of several differently coloured pieces darkens
/// and lightens as one. Only the colour-tint transition is supported.
/// </summary>
public class MultiImageButton : Button
{
    /// <summary>The graphics that take the tint; collected on first use and kept.</summary>
    public List<Graphic>? m_graphics;

    /// <summary>
    /// The graphics to tint: the target graphic and every active graphic below it, as they were
    /// the first time they were asked for (graphics added later are left alone).
    /// </summary>
    public List<Graphic> Graphics
    {
        get
        {
            if (m_graphics != null) return m_graphics;
            m_graphics = targetGraphic != null ? targetGraphic.gameObject.GetComponentsInChildren<Graphic>() : new List<Graphic>();
            return m_graphics;
        }
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        if (!gameObject.activeInHierarchy) return;
        if (transition != ButtonTransition.ColorTint)
        {
            log.Error($"{gameObject.path}: MultiImageButton does not support the {transition} transition; only ColorTint");
            return;
        }
        ColorTween(colors.ColorOf(state) * Multiplier(colors.colorMultiplier), instant);
    }

    /// <summary>Cross-fades every graphic to <paramref name="targetColor"/> (alpha included) in real time.</summary>
    public void ColorTween(Color targetColor, bool instant)
    {
        if (targetGraphic == null) return;
        float duration = instant ? 0f : colors.fadeDuration;
        foreach (var graphic in Graphics)
            if (graphic != null && !graphic.destroyed) graphic.CrossFadeColor(targetColor, duration, ignoreTimeScale: true, useAlpha: true);
    }
}
