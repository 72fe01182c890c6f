/*
 * Keeps a button's colour in step with the sign-in state in two ways: callbacks hooked into the
 * social manager's listener lists in Start, and a poll of the platform in Update. The poll
 * repaints whatever the callbacks set and also works without a manager. Clicks go to the
 * registered manager.
 */
using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Services;

/// <summary>
/// The sign-in / sign-out button; its tint shows the state: white signed in, red signed out,
/// yellow for the frame a sign-in starts on.
/// </summary>
public sealed class SocialLoginButton : Component
{
    public Button? myButton;

    public static readonly Color SignedInTint = Color.white;
    public static readonly Color WaitingTint = new(1f, 0.92f, 0.016f);
    public static readonly Color SignedOutTint = new(1f, 0.33f, 0.33f);

    private SocialManager? _manager;
    private IGameServices? _platform;

    public override void Start()
    {
        myButton = GetComponent<Button>();
        _platform = runtime.FindFirst<IGameServices>() ?? LocalGameServices.FindOrCreate(runtime);
        // The manager registers itself in its own Start, so until that has run it can only be
        // found by search.
        _manager = SocialManager.Instance(runtime) ?? runtime.FindFirst<SocialManager>();
        if (_manager == null) return;
        _manager.myLoginDelegate.Add(SetLoggedInState);
        _manager.myLoginWaitingDelegate.Add(SetWaitingState);
        _manager.myLogoutDelegate.Add(SetLoggedOutState);
    }

    public override void OnDisable() => Unhook();

    public override void OnDestroy() => Unhook();

    private void Unhook()
    {
        if (_manager == null) return;
        _manager.myLoginDelegate.Remove(SetLoggedInState);
        _manager.myLoginWaitingDelegate.Remove(SetWaitingState);
        _manager.myLogoutDelegate.Remove(SetLoggedOutState);
        // Cleared so that the second of OnDisable and OnDestroy finds nothing left to remove.
        _manager = null;
    }

    public override void Update()
    {
        // Replaces the waiting tint at the next update, even while the sign-in is still running.
        if (_platform != null && _platform.isSignedIn) Tint(SignedInTint);
        else if (myButton != null) Tint(SignedOutTint);
    }

    public Color tint => myButton?.targetGraphic?.color ?? Color.white;

    public void SetLoggedInState() => Tint(SignedInTint);
    public void SetWaitingState() => Tint(WaitingTint);
    public void SetLoggedOutState() => Tint(SignedOutTint);

    private void Tint(Color color)
    {
        var graphic = myButton?.targetGraphic ?? GetComponent<Image>();
        if (graphic != null && graphic.color != color) graphic.color = color;
    }

    public void SignInOrOutOnSocialManager() => SocialManager.Instance(runtime)?.SignInOrOutNow();
}
