using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Progression.Records;

namespace Riftball.Services;

/// <summary>
/// Runs the sign-in to the game-services platform: automatically at start when the last sign-in
/// succeeded ("AuthenticateUser" = 1), otherwise by button; on the very first start it offers a
/// sign-in (<see cref="firstStartCanvas"/>). Listeners hear when a sign-in starts, succeeds, and
/// when it fails or the player signs out.
/// </summary>
public sealed class SocialManager : Component
{
    public delegate void LoginDelegate();
    public delegate void LoginWaitingDelegate();
    public delegate void LogoutDelegate();

    public Text? infoText;
    public GameObject? firstStartCanvas;
    public GameObject? failedLoginCanvas;

    /// <summary>Called when a sign-in succeeded.</summary>
    public readonly List<LoginDelegate> myLoginDelegate = new();
    /// <summary>Called when a sign-in starts.</summary>
    public readonly List<LoginWaitingDelegate> myLoginWaitingDelegate = new();
    /// <summary>Called when a sign-in failed or the player signed out.</summary>
    public readonly List<LogoutDelegate> myLogoutDelegate = new();

    /// <summary>Whether this copy is the session's (later copies remove themselves).</summary>
    public bool isInstance => runtime.TryGet<SocialManager>() == this;

    private IGameServices? _platform;
    private IGameServices platform => _platform ??= LocalGameServices.FindOrCreate(runtime);

    public static SocialManager? Instance(Runtime runtime) => runtime.TryGet<SocialManager>();

    /// <summary>Whether the local player is signed in (false with no platform).</summary>
    public static bool IsSignedIn(Runtime runtime) => (runtime.FindFirst<IGameServices>() ?? LocalGameServices.FindOrCreate(runtime)).isSignedIn;

    public override void OnDestroy() => runtime.Unregister(this);

    public override void Start()
    {
        var live = Instance(runtime);
        if (live != null && live != this)
        {
            // The instance came with an earlier scene: this scene's label and cards are the ones on screen now.
            if (infoText != null) live.infoText = infoText;
            if (firstStartCanvas != null) live.firstStartCanvas = firstStartCanvas;
            if (failedLoginCanvas != null) live.failedLoginCanvas = failedLoginCanvas;
            Destroy(gameObject);
            return;
        }
        runtime.Register(this);
        log.Info("social manager ready");
        runtime.DontDestroyOnLoad(gameObject);
        if (infoText != null) infoText.enabled = false;
        if (SettingsKeys.AuthenticateUser.Get(runtime.settings) == 1) SignInNow();
        if (SettingsKeys.FirstSignIn.Get(runtime.settings) == 1) ShowFirstStartCanvas();
    }

    public void ShowFirstStartCanvas()
    {
        if (firstStartCanvas != null && !firstStartCanvas.destroyed) firstStartCanvas.SetActive(true);
    }

    /// <summary>The first-start offer answered "not now": it is not offered again at the next start.</summary>
    public void DeclineFirstSignIn() => SettingsKeys.FirstSignIn.Set(runtime.settings, 0);

    public void SignInNow()
    {
        SettingsKeys.FirstSignIn.Set(runtime.settings, 0);
        if (platform.isSignedIn) return;
        foreach (var listener in myLoginWaitingDelegate.ToArray()) listener();
        if (infoText != null) infoText.text = "Connecting...";
        platform.Activate();
        log.Info("logging in");
        platform.SignIn(OnSignInDone);
    }

    private void OnSignInDone(bool success)
    {
        log.Info("logged in: " + (success ? "True" : "False"));
        if (success)
        {
            if (infoText is { destroyed: false }) infoText.text = "Connected";
            foreach (var listener in myLoginDelegate.ToArray()) listener();
            SettingsKeys.AuthenticateUser.Set(runtime.settings, 1);
        }
        else
        {
            if (infoText != null) infoText.text = "Connecting failed";
            foreach (var listener in myLogoutDelegate.ToArray()) listener();
            if (failedLoginCanvas != null && !failedLoginCanvas.destroyed) failedLoginCanvas.SetActive(true);
        }
    }

    public void SignOutNow()
    {
        platform.SignOut();
        if (infoText != null) infoText.text = "Disconnected";
        SettingsKeys.AuthenticateUser.Set(runtime.settings, 0);
        foreach (var listener in myLogoutDelegate.ToArray()) listener();
    }

    public void SignInOrOutNow()
    {
        if (platform.isSignedIn) SignOutNow();
        else SignInNow();
    }
}
