using System.Collections;
using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.Animation;
using Riftball.Engine.UI;
using Riftball.Presentation;
using Riftball.Run;
using Riftball.Services;

namespace Riftball.Run;

/// <summary>
/// The second-chance offer's countdown, shown as whole seconds and a fill that runs up within
/// each second. When it runs out the offer is withdrawn: the panel closes and the game goes on to
/// <see cref="levelToLoadOnTimerEnd"/>, or to the replay panel when that is empty.
/// </summary>
public sealed class ExtraLifeForVideoButton : Component
{
    public Text? timerTextMesh;
    public Image? timerIndicatorImage;
    public float timeLeft = 6f;
    public bool isCounting;
    public string levelToLoadOnTimerEnd = GameManager.ScoreSceneName;
    public Animator? panelAnimator;

    private int _shownSeconds = int.MinValue;

    public override void Update()
    {
        if (!isCounting) return;
        timeLeft -= time.deltaTime;
        ShowSecondsLeft(SecondsShown(timeLeft));
        if (timerIndicatorImage != null) timerIndicatorImage.fillAmount = IndicatorFill(timeLeft);
        if (timeLeft <= 0f)
        {
            isCounting = false;
            if (levelToLoadOnTimerEnd.Length > 0) StartSequence(ClosePanelAndLoadNextScene());
            else OpenReplayPanel();
        }
    }

    /// <summary>The label's number: the time left rounded up, never below 0.</summary>
    public static int SecondsShown(float timeLeft) => Math.Max(0, (int)MathF.Ceiling(timeLeft));

    /// <summary>The indicator fills from empty to full within each second and is full once the time is out.</summary>
    public static float IndicatorFill(float timeLeft) => 1f - Math.Clamp(timeLeft % 1f, 0f, 1f);

    public void StartCounting() => isCounting = true;

    public void StopCounting() => isCounting = false;

    /// <summary>
    /// The reward of a watched video, for the video button's action list: the running sequencer
    /// brings the ball back, the countdown stops and the panel closes.
    /// </summary>
    public void RespawnWithSecondChance()
    {
        IDimensionSequencer? sequencer = runtime.FindFirst<DimensionManager>() ?? runtime.FindFirst<IDimensionSequencer>();
        if (sequencer == null) log.Warn("ExtraLifeForVideoButton: no dimension sequencer to respawn the ball");
        else sequencer.RespawnPlayer();
        StopCounting();
        ClosePanel();
    }

    /// <summary>Closes the second-chance panel.</summary>
    public void ClosePanel() => panelAnimator?.SetBool(AnimationFlags.IsOpen, false);

    public void OpenReplayPanel()
    {
        ClosePanel();
        var replay = runtime.FindByName("ReplayPanel", includeInactive: true);
        if (replay != null) AnimationFlags.SetOpen(replay, true);
        runtime.FindFirst<IInterstitialCounter>()?.TryToShowAdd();
    }

    private IEnumerator ClosePanelAndLoadNextScene()
    {
        ClosePanel();
        var black = runtime.FindByName("BlackPanel", includeInactive: true);
        if (black != null) AnimationFlags.SetOpen(black, true);
        yield return new WaitForSeconds(1f);
        runtime.LoadScene(levelToLoadOnTimerEnd);
    }

    private void ShowSecondsLeft(int seconds)
    {
        if (timerTextMesh == null || seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        timerTextMesh.text = seconds.ToString(CultureInfo.InvariantCulture);
    }
}
