using Riftball.Engine.Rendering;

namespace Riftball.Engine.UI;

/// <summary>The visual states of a button.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>How a button shows its state.</summary>
public enum ButtonTransition { None, ColorTint, SpriteSwap }

/// <summary>The tints of a button's states; the target graphic fades between them in real time.</summary>
public sealed class ColorBlock
{
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;
    public float fadeDuration = 0.1f;

    public Color ColorOf(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}

/// <summary>The sprites a button swaps to in each state (null keeps the normal sprite).</summary>
public sealed class SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// A pressable element. It is pressed by a pointer going down on it and clicked when that pointer
/// is released over it again; <see cref="onClick"/> then runs. While <see cref="interactable"/> is
/// false (or a canvas group above says so) it shows its disabled tint and ignores the pointer.
/// The pointer events reach it through the UI system, which shows the resulting state once all of a
/// frame's events are in (a press is enter and down together: one change, not two); keyboard
/// shortcuts call <see cref="Click"/>.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public bool interactable = true;
    public ButtonTransition transition = ButtonTransition.ColorTint;
    /// <summary>The graphic tinted by the state colours; the image on the button's own object when not set.</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = new();
    public SpriteState spriteState = new();
    public ActionList onClick = new();
    /// <summary>How far the button dips while pressed (drawn only; 1 = not at all).</summary>
    public float pressedScale = 0.96f;

    public bool isPointerInside { get; private set; }
    public bool isPointerDown { get; private set; }
    public SelectionState currentSelectionState { get; private set; } = SelectionState.Normal;

    private Sprite? _normalSprite;
    private bool _normalSpriteKnown;
    private float _flashLeft;
    private bool _stateShown;

    public override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    public override void OnEnable()
    {
        isPointerInside = false;
        isPointerDown = false;
        currentSelectionState = ComputeState();
        DoStateTransition(currentSelectionState, instant: true);
        _stateShown = true;
    }

    public override void OnDisable()
    {
        if (_rect != null) _rect.pressScale = 1f;
        isPointerInside = false;
        isPointerDown = false;
        _flashLeft = 0;
        _stateShown = false;
    }

    /// <summary>Interactable itself and not under a canvas group that forbids interaction.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(gameObject);

    public bool IsPressed() => IsInteractable() && isPointerInside && isPointerDown;

    private SelectionState ComputeState()
    {
        if (!IsInteractable()) return SelectionState.Disabled;
        // Interactable is settled above: asking IsPressed would walk the groups up the chain again.
        if (_flashLeft > 0 || (isPointerInside && isPointerDown)) return SelectionState.Pressed;
        if (isPointerInside) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    private RectTransform? _rect;
    /// <summary>Seconds for the dip to close most of the way to its target; short, so a tap still shows.</summary>
    private const float DipTime = 0.05f;

    public override void Update()
    {
        if (_flashLeft > 0) _flashLeft -= time.unscaledDeltaTime;
        RefreshState();
        _rect ??= GetComponent<RectTransform>();
        if (_rect == null) return;
        float target = currentSelectionState == SelectionState.Pressed ? Math.Clamp(pressedScale, 0.5f, 1.5f) : 1f;
        // Resting at its target (nearly always) the dip has nothing to close.
        if (_rect.pressScale == target) return;
        float k = 1f - MathF.Exp(-time.unscaledDeltaTime / DipTime);
        _rect.pressScale += (target - _rect.pressScale) * k;
        if (MathF.Abs(_rect.pressScale - target) < 1e-4f) _rect.pressScale = target;
    }

    /// <summary>Shows the state the button is in now (interactable and groups can change at any time).</summary>
    public void RefreshState()
    {
        var state = ComputeState();
        if (_stateShown && state == currentSelectionState) return;
        currentSelectionState = state;
        _stateShown = true;
        DoStateTransition(state, instant: false);
    }

    /// <summary>Shows a state: the colour tint or sprite swap of <see cref="transition"/>.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!gameObject.activeInHierarchy) return;
        switch (transition)
        {
            case ButtonTransition.ColorTint:
                targetGraphic?.CrossFadeColor(colors.ColorOf(state) * Multiplier(colors.colorMultiplier), instant ? 0f : colors.fadeDuration, ignoreTimeScale: true, useAlpha: true);
                break;
            case ButtonTransition.SpriteSwap:
                if (targetGraphic is not Image image) break;
                if (!_normalSpriteKnown) { _normalSprite = image.sprite; _normalSpriteKnown = true; }
                image.sprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                } ?? _normalSprite;
                break;
        }
    }

    /// <summary>A colour multiplier applies to the channels, not to alpha.</summary>
    protected static Color Multiplier(float m) => new(m, m, m, 1f);

    /// <summary>Runs the click actions as if the button had been clicked; false when it is not interactable.</summary>
    public bool Click()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return false;
        onClick.Invoke(log);
        return true;
    }

    /// <summary>A press and release from code (a keyboard shortcut): the pressed tint flashes briefly and the click runs.</summary>
    public bool Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return false;
        _flashLeft = 0.12f;
        RefreshState();
        return Click();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        isPointerInside = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke(log);
    }
}
