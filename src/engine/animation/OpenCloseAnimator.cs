using System.Numerics;
using Riftball.Engine.UI;

namespace Riftball.Engine.Animation;

/// <summary>How an <see cref="OpenCloseAnimator"/> shows and hides its object.</summary>
public enum OpenCloseKind
{
    /// <summary>Scale from 0 to the built size with a slight overshoot (portals, the reveal mask).</summary>
    PopScale,
    /// <summary>Opacity from 0 to 1 (a black screen).</summary>
    Fade,
    /// <summary>Fade in while growing from a little smaller (panels).</summary>
    FadeScale,
    /// <summary>Rise from below while fading in.</summary>
    SlideFromBottom,
}

/// <summary>
/// A ready-made controller for things that open and close through the flag "isOpen" (or
/// <see cref="flag"/>): two states, <see cref="closedStateName"/> and <see cref="openStateName"/>,
/// and a transition each way. The open pose is the object as it was built (its scale and place);
/// the closed pose depends on <see cref="kind"/>. A closed UI element stops catching the pointer
/// while <see cref="hideRaycastsWhenClosed"/> is set (the default). States given in content replace
/// the ready-made ones.
/// </summary>
public class OpenCloseAnimator : Animator
{
    public const string DefaultFlag = "isOpen";

    public OpenCloseKind kind = OpenCloseKind.PopScale;
    public string flag = DefaultFlag;
    public string openStateName = "Open";
    public string closedStateName = "Closed";
    public float openDuration = 0.25f;
    public float closeDuration = 0.2f;
    /// <summary>How far below its place a sliding object starts (canvas units for UI, world units otherwise).</summary>
    public float slideDistance = 300f;
    /// <summary>Starts open (the flag is set true as well).</summary>
    public bool startOpen;
    /// <summary>While closed (and closing) the object's canvas group catches no pointer and is not interactable.</summary>
    public bool hideRaycastsWhenClosed = true;

    public bool isOpen => GetBool(flag);

    public void Open() => SetBool(flag, true);
    public void Close() => SetBool(flag, false);

    public override void Awake()
    {
        if (states.Count == 0) BuildStates();
        if (startOpen)
        {
            SetBool(flag, true);
            if (defaultState.Length == 0) defaultState = openStateName;
        }
        else if (defaultState.Length == 0) defaultState = closedStateName;
        base.Awake();
    }

    private void BuildStates()
    {
        var built = transform.localScale;
        bool ui = GetComponent<RectTransform>() != null;
        var open = AddState(openStateName);
        var closed = AddState(closedStateName);
        switch (kind)
        {
            case OpenCloseKind.PopScale:
                open.scale = built;
                closed.scale = Vector2.Zero;
                break;
            case OpenCloseKind.Fade:
                open.alpha = 1f;
                closed.alpha = 0f;
                break;
            case OpenCloseKind.FadeScale:
                open.scale = built;
                closed.scale = built * 0.85f;
                open.alpha = 1f;
                closed.alpha = 0f;
                break;
            case OpenCloseKind.SlideFromBottom:
                open.positionOffset = Vector2.Zero;
                closed.positionOffset = new Vector2(0, -slideDistance);
                open.alpha = 1f;
                closed.alpha = 0f;
                break;
        }
        if (hideRaycastsWhenClosed && ui)
        {
            open.raycasts = true;
            closed.raycasts = false;
        }
        var openEase = kind == OpenCloseKind.PopScale || kind == OpenCloseKind.FadeScale ? Ease.OutBack : Ease.OutCubic;
        AddTransition(closedStateName, openStateName, flag, true, openDuration, openEase);
        AddTransition(openStateName, closedStateName, flag, false, closeDuration, Ease.InQuad);
    }
}
