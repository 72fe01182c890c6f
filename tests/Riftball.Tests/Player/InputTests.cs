/*
 * Follows input from pointer or key to the ball's velocity, for the move buttons as well as the
 * joystick. Buttons builds a canvas with two buttons and a ball and runs frames until the buttons
 * have found it; tests then set the pointer in screen pixels and advance by frames or whole
 * physics steps. The joystick tests call OnDrag and OnPointerUp on PlayerControl directly and use
 * real key states. Steering arrives in moveLeft and moveRight for the buttons, and in inputVector
 * for the joystick.
 */
using Riftball.Engine.UI;
using Riftball.Player;
using MoveType = Riftball.Player.PlayerMovement.MoveType;

namespace Riftball.Tests.Player;

public class InputTests
{
    /// <summary>A canvas with a left and a right button side by side at the bottom of a 540 x 960 view.</summary>
    private static (BallWorld world, PlayerMovement ball, PlayerMoveButton left, PlayerMoveButton right) Buttons(MoveType type)
    {
        var world = new BallWorld();
        var rt = world.runtime;
        var canvasGo = rt.CreateObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(540, 960);
        PlayerMoveButton Button(string name, float x, bool left)
        {
            var go = rt.CreateObject(name, canvasGo.transform);
            var rect = go.AddComponent<RectTransform>();
            rect.sizeDelta = new Vector2(200, 200);
            rect.anchoredPosition = new Vector2(x, -300);
            go.AddComponent<Image>();
            var b = go.AddComponent<PlayerMoveButton>();
            b.isLeftButton = left;
            return b;
        }
        var l = Button("Left", -150, true);
        var r = Button("Right", 150, false);
        var ball = world.AddBall(new Vector2(0, 100), type);
        world.runtime.RunFrames(20);           // the buttons find the ball after 0.2 s
        // Makes sure the search has succeeded; without a player the later checks that nothing
        // moves would pass for the wrong reason.
        Assert.Same(ball, l.player);
        return (world, ball, l, r);
    }

    // Screen pixels (top-left origin) of the two buttons' centres.
    private static readonly Vector2 LeftCentre = new(270 - 150, 480 + 300);
    /// <summary>
    /// The canvas centre is at pixel (270, 480). Canvas y points up and screen y down, so an
    /// anchored (150, -300) becomes (420, 780).
    /// </summary>
    private static readonly Vector2 RightCentre = new(270 + 150, 480 + 300);

    [Fact]
    public void A_quick_tap_in_normal_still_takes_one_step_left()
    {
        var (world, ball, _, _) = Buttons(MoveType.normal);
        var input = world.runtime.input;
        float rotation = ball.mySpriteObject!.transform.localRotation;
        input.BeginFrame();
        input.SetPointer(LeftCentre, true);
        world.runtime.Frame(0.001f);          // no physics step in this frame
        // The press itself sets the speed. A tap shorter than a physics step would otherwise be
        // lost.
        Assert.Equal(-40f, world.body.velocity.X);
        // The sprite turns against the movement by speed / 1.5, here 40 / 1.5 or about 26.7
        // degrees.
        Assert.Equal(rotation + 40f / 1.5f, ball.mySpriteObject.transform.localRotation, 3);
        input.BeginFrame();
        input.SetPointer(LeftCentre, false);
        world.runtime.Frame(0.001f);
        // The release clears the flag at once, but the velocity goes back to zero only with the
        // next physics step, hence the single step before the second check.
        Assert.False(ball.moveLeft);
        world.Steps(1);
        Assert.Equal(0f, world.body.velocity.X);
    }

    [Fact]
    public void Holding_a_button_holds_its_side_and_letting_go_clears_it()
    {
        var (world, ball, _, _) = Buttons(MoveType.normal);
        var input = world.runtime.input;
        input.BeginFrame();
        input.SetPointer(RightCentre, true);
        // Holding must keep the full speed over several steps, not only on the press.
        world.Steps(3);
        Assert.True(ball.moveRight);
        Assert.Equal(40f, world.body.velocity.X);
        input.BeginFrame();
        input.SetPointer(RightCentre, false);
        world.Steps(1);                        // the release reaches the UI after this frame's step
        Assert.False(ball.moveRight);
        world.Steps(1);
        Assert.Equal(0f, world.body.velocity.X);
    }

    [Fact]
    public void In_ski_a_finger_sliding_from_the_left_button_to_the_right_heads_right()
    {
        var (world, ball, _, _) = Buttons(MoveType.ski);
        var input = world.runtime.input;
        input.BeginFrame();
        input.SetPointer(LeftCentre, true);
        world.runtime.Frame(1 / 60f);
        Assert.True(ball.moveLeft);
        Assert.False(ball.moveRight);
        input.BeginFrame();
        // The pointer stays down while it moves, so there is no release and no new press: entering
        // the right button has to be enough to switch sides.
        input.SetPointer(RightCentre, true);
        world.runtime.Frame(1 / 60f);
        Assert.True(ball.moveRight);
        Assert.False(ball.moveLeft);
    }

    [Fact]
    public void A_button_with_every_hook_off_does_nothing()
    {
        var world = new BallWorld();
        var rt = world.runtime;
        var canvasGo = rt.CreateObject("Canvas");
        canvasGo.AddComponent<Canvas>().referenceResolution = new Vector2(540, 960);
        var go = rt.CreateObject("Left", canvasGo.transform);
        // Larger than the whole 540 x 960 view, so the pointer at (100, 100) is certain to be over
        // it. Only the switched-off hooks can then explain why nothing moves.
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(2000, 2000);
        go.AddComponent<Image>();
        var b = go.AddComponent<PlayerMoveButton>();
        // Set before any frame runs, since AddBall below runs the first one.
        b._pointerClick = b._pointerDown = b._pointerEnter = b._pointerUp = b._pointerExit = false;
        var ball = world.AddBall(new Vector2(0, 100));
        rt.RunFrames(20);
        rt.input.SetPointer(new Vector2(100, 100), true);
        rt.RunFrames(2);
        Assert.False(ball.moveLeft);
        Assert.Equal(0f, world.body.velocity.X);
    }

    [Fact]
    public void A_button_keeps_looking_for_a_ball_until_one_exists()
    {
        var world = new BallWorld();
        var go = world.runtime.CreateObject("Left");
        var b = go.AddComponent<PlayerMoveButton>();
        // A full second of fruitless searching, several times the 0.2 s after which a button looks
        // for the ball.
        world.runtime.RunFrames(60);
        Assert.Null(b.player);
        var ball = world.AddBall(new Vector2(0, 100));
        // A quarter of a second, just over one search interval.
        world.runtime.RunFrames(15);
        Assert.Same(ball, b.player);
        // One hook for each of the five pointer events. The count also shows that the repeated
        // searching has not added any of them twice.
        Assert.Equal(5, go.GetComponent<PointerEventHooks>()!.hooks.Count);
    }

    [Fact]
    public void The_joystick_steers_by_how_far_the_finger_is_and_the_keys_push_fully()
    {
        var world = new BallWorld();
        var rt = world.runtime;
        var canvasGo = rt.CreateObject("Canvas");
        canvasGo.AddComponent<Canvas>().referenceResolution = new Vector2(540, 960);
        var stick = rt.CreateObject("Joystick", canvasGo.transform);
        var rect = stick.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(200, 200);
        rect.pivot = new Vector2(1, 0);       // lower-right corner: the whole area maps onto -1..1
        stick.AddComponent<Image>();
        var knob = rt.CreateObject("Knob", stick.transform);
        knob.AddComponent<RectTransform>().sizeDelta = new Vector2(60, 60);
        knob.AddComponent<Image>();
        var control = stick.AddComponent<PlayerControl>();
        var ball = world.AddBall(new Vector2(0, 100));
        // The joystick is given its ball here, where the buttons search for theirs.
        control.playerToControl = ball.gameObject;
        rt.RunFrames(1);

        // At the pivot: (xOffset, yOffset) = (1, -1), scaled to length 1.
        var pivotOnScreen = new Vector2(270, 480);
        control.OnDrag(new PointerEventData { position = pivotOnScreen });
        // (1, -1) has length 1.414, so each part is divided by it and comes to about 0.707.
        Assert.Equal(1f / MathF.Sqrt(2), control.inputVector.X, 3);
        Assert.Equal(-1f / MathF.Sqrt(2), control.inputVector.Y, 3);
        Assert.Equal(0f, control.inputVector.Z);

        // Half-way left of the pivot along the middle: x = 2 * (-100) / 200 + 1 = 0.
        control.OnDrag(new PointerEventData { position = pivotOnScreen + new Vector2(-100, -100) });
        Assert.Equal(0f, control.inputVector.X, 3);
        rt.RunFrames(1);
        Assert.Equal(10f, world.body.velocity.X, 3);

        // Letting go clears hasMoved, and one frame later the ball stands still.
        control.OnPointerUp(new PointerEventData());
        Assert.False(control.hasMoved);
        rt.RunFrames(1);
        Assert.Equal(0f, world.body.velocity.X, 3);

        rt.input.SetKey(Raylib_cs.KeyboardKey.A, true);
        rt.RunFrames(1);
        // A key gives the full speed of 40, with no scaling by distance as for a finger.
        Assert.Equal(-40f, world.body.velocity.X, 3);
        // The knob follows the keys as well: 200 * 0.25 * -0.3 puts it 15 units to the left.
        Assert.Equal(200 * 0.25f * -0.3f, knob.GetComponent<RectTransform>()!.anchoredPosition.X, 3);
    }

    [Fact]
    public void Horizontal_falls_back_to_the_input_axis_while_the_joystick_x_is_zero()
    {
        var world = new BallWorld();
        var control = world.runtime.CreateObject("Joystick").AddComponent<PlayerControl>();
        world.runtime.input.SetKey(Raylib_cs.KeyboardKey.Right, true);
        // No frame has run: the key state is read at the moment of the call.
        Assert.Equal(1f, control.Horizontal());
        control.inputVector = new Vector3(-0.4f, 0, 0);
        // The Right key is still held, yet the joystick's -0.4 wins because it is not zero.
        Assert.Equal(-0.4f, control.Horizontal());
    }
}
