using Riftball.Engine;
using Riftball.Presentation.Menu;
using Riftball.Presentation.Options;

namespace Riftball.Run;

/// <summary>
/// The run scene's pause screen: the pause button, Esc or P stop game time and show
/// <see cref="pausePanel"/>; its resume button, Esc or P again, let the run go on.
/// </summary>
public sealed class PauseScreen : Component
{
    /// <summary>The panel shown while paused (shown and hidden by its active flag, since its animations would stand still too).</summary>
    public GameObject? pausePanel;
    /// <summary>The time scale switch; found on this object when not set.</summary>
    public PauseButton? pauseButton;

    public bool isPaused { get; private set; }

    private MenuScreen? _options;
    private bool _optionsSeenOpen;

    public override void Start()
    {
        GameOptions.For(runtime); // binds the pause keys on first use
        pauseButton ??= GetComponent<PauseButton>() ?? runtime.FindFirst<PauseButton>();
        pausePanel?.SetActive(false);
    }

    public override void Update()
    {
        // Something else holds the game still (a video card, the tutorial): the keys are its own.
        if (!isPaused && runtime.time.timeScale == 0f) return;
        // The options screen over the pause screen has Esc to itself, this frame and the one it closed in.
        bool optionsOpen = _options != null && _options.isOpen;
        bool optionsJustClosed = _optionsSeenOpen && !optionsOpen;
        _optionsSeenOpen = optionsOpen;
        if (optionsOpen || optionsJustClosed) return;
        var input = runtime.input;
        if (input.GetActionDown(nameof(GameControl.Pause))) TogglePause();
    }

    public override void OnApplicationPause(bool paused)
    {
        // Losing the window mid-run should not cost the player the dimension.
        if (paused && !isPaused && runtime.time.timeScale > 0f) Pause();
    }

    public void TogglePause()
    {
        if (isPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        isPaused = true;
        if (pauseButton != null) pauseButton.PauseGame();
        else runtime.time.timeScale = 0f;
        pausePanel?.SetActive(true);
    }

    /// <summary>Opens the options over the pause screen (made the first time it is asked for).</summary>
    public void OpenOptions()
    {
        if (!isPaused) return;
        if (_options == null || _options.destroyed)
        {
            var template = runtime.assets.TryGet<ObjectTemplate>(OptionsScreen.TemplateName);
            if (template == null) { log.Warn("there is no options screen to open"); return; }
            _options = runtime.Instantiate(template).GetComponent<MenuScreen>();
        }
        _options?.Open();
    }

    public void Resume()
    {
        _options?.Close();
        isPaused = false;
        if (pauseButton != null) pauseButton.UnpauseGame();
        else runtime.time.timeScale = 1f;
        pausePanel?.SetActive(false);
    }

    public override void OnDestroy()
    {
        // A scene left while paused must not leave the next one frozen.
        if (isPaused) runtime.time.timeScale = 1f;
    }
}
