using System.Collections;
using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Player;

/// <summary>
/// An on-screen button for one side. Once a ball exists it hooks its own pointer events to the
/// ball's steering: a press takes one step at once and holds the side's flag; a release or a
/// finger sliding off lets go. In ski a release switches to the other side, so the ball always
/// heads one way.
/// </summary>
public sealed class PlayerMoveButton : Component
{
    public bool isLeftButton = true;
    public bool _pointerClick = true;
    public bool _pointerDown = true;
    public bool _pointerEnter = true;
    public bool _pointerUp = true;
    public bool _pointerExit = true;

    /// <summary>The ball the hooks steer, once found.</summary>
    public PlayerMovement? player { get; private set; }

    internal const float RetrySeconds = 0.2f;

    public override void Start() => StartSequence(WaitAndFindPlayer());

    private IEnumerator WaitAndFindPlayer()
    {
        yield return new WaitForSeconds(RetrySeconds);
        var ball = runtime.FindFirst<PlayerMovement>();
        if (ball == null)
        {
            StartSequence(WaitAndFindPlayer());
            yield break;
        }
        player = ball;
        HookUp(ball);
    }

    private void HookUp(PlayerMovement ball)
    {
        var hooks = GetComponent<PointerEventHooks>() ?? gameObject.AddComponent<PointerEventHooks>();
        if (_pointerClick) hooks.Add(PointerEventType.PressStart, () => Step(ball));
        if (_pointerDown) hooks.Add(PointerEventType.PointerDown, () => Hold(ball, true));
        if (_pointerEnter) hooks.Add(PointerEventType.PointerEnter, () => Hold(ball, true));
        if (_pointerUp) hooks.Add(PointerEventType.PointerUp, () => Hold(ball, false));
        if (_pointerExit) hooks.Add(PointerEventType.PointerExit, () => Hold(ball, false));
    }

    private void Step(PlayerMovement ball)
    {
        if (isLeftButton) ball.MoveLeft();
        else ball.MoveRight();
    }

    /// <summary>The side's flag on or off; the move type is read now, at the event.</summary>
    private void Hold(PlayerMovement ball, bool on)
    {
        bool ski = ball.myMoveType == PlayerMovement.MoveType.ski;
        if (isLeftButton)
        {
            ball.moveLeft = on;
            if (ski) ball.moveRight = !on;
        }
        else
        {
            ball.moveRight = on;
            if (ski) ball.moveLeft = !on;
        }
    }
}
