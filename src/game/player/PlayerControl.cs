using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Presentation.Options;

namespace Riftball.Player;

/// <summary>
/// An on-screen joystick: a background image with the knob as its first child. Dragging on it
/// gives an analogue horizontal input for the ball; the arrow keys and A/D push it fully.
/// </summary>
public sealed class PlayerControl : Component, IDragHandler, IPointerDownHandler, IPointerEnterHandler, IPointerUpHandler, IPointerExitHandler
{
    public Image? backgroundImg;
    public Image? joystickImg;
    public Vector3 inputVector;
    public GameObject? playerToControl;
    public float xOffset = 1f;
    public float yOffset = -1f;
    public bool hasMoved;

    public override void Start()
    {
        GameOptions.For(runtime); // binds the steering keys on first use
        backgroundImg = GetComponent<Image>();
        joystickImg = transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<Image>() : null;
    }

    public void OnDrag(PointerEventData eventData)
    {
        hasMoved = true;
        if (backgroundImg == null) return;
        var rect = backgroundImg.rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.position, eventData.pressEventCamera, out var local)) return;
        var size = rect.size;
        if (size.X == 0 || size.Y == 0) return;
        var v = new Vector3(2f * local.X / size.X + xOffset, 2f * local.Y / size.Y + yOffset, 0f);
        if (v.Length() > 1f) v = Vector3.Normalize(v);
        inputVector = v;
        PlaceKnob(inputVector.X);
    }

    public void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    // The desktop game has no development editor, so an entering pointer always counts as a drag.
    public void OnPointerEnter(PointerEventData eventData) => OnDrag(eventData);

    public void OnPointerUp(PointerEventData eventData) => hasMoved = false;

    public void OnPointerExit(PointerEventData eventData) => hasMoved = false;

    public float Horizontal() => inputVector.X != 0 ? inputVector.X : runtime.input.GetAxis("Horizontal");

    public float Vertical() => inputVector.Y != 0 ? inputVector.Y : runtime.input.GetAxis("Vertical");

    public override void Update()
    {
        if (playerToControl == null || playerToControl.destroyed) return;
        var ball = playerToControl.GetComponent<PlayerMovement>();
        if (ball == null) return;
        if (hasMoved) ball.MoveLeftRight(inputVector.X);
        else ball.StopMovement();

        var input = runtime.input;
        if (input.GetAction(PlayerMovement.SteerLeftAction))
        {
            ball.MoveLeftRight(-1f);
            PlaceKnob(-0.3f);
        }
        else if (input.GetAction(PlayerMovement.SteerRightAction))
        {
            ball.MoveLeftRight(1f);
            PlaceKnob(0.3f);
        }
    }

    /// <summary>The knob moves only sideways, at most a quarter of the background's width.</summary>
    private void PlaceKnob(float x)
    {
        if (joystickImg == null || backgroundImg == null) return;
        joystickImg.rectTransform.anchoredPosition = new Vector2(x * backgroundImg.rectTransform.size.X * 0.25f, 0f);
    }
}
