using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Services;

/// <summary>
/// Opens the rate prompt once enough visits were counted: <see cref="showAppAtCount"/>, or
/// <see cref="showCountWhenClickedNo"/> after the player answered No. Never again once the store
/// page was opened.
/// </summary>
public sealed class RateAppManager : Component
{
    public GameObject? canvasToActivate;
    public int showAppAtCount = 7;
    public int showCountWhenClickedNo = 15;

    public override void Start()
    {
        var settings = runtime.settings;
        if (SettingsKeys.AppAlreadyRated.Get(settings) != 0) return;
        int count = SettingsKeys.RateAppCounterForPrompt.Get(settings);
        int threshold = SettingsKeys.RateAppWaitLong.Get(settings) != 0 ? showCountWhenClickedNo : showAppAtCount;
        if (count < threshold) return;
        canvasToActivate?.SetActive(true);
        SettingsKeys.RateAppCounter.Set(settings, 0);
    }

    /// <summary>The prompt's No: the longer wait applies from now on, in later sessions too.</summary>
    public void HandleNoButtonClick()
    {
        SettingsKeys.RateAppWaitLong.Set(runtime.settings, 1);
        showAppAtCount = showCountWhenClickedNo;
    }
}
