using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Presentation.Tutorial;

/// <summary>
/// The first time a player reaches a scene with a tutorial, the game stands still and the panel
/// explains the controls; closing it lets the game run and stores the tutorial as done under its
/// own key, so it never shows again. The panel is a child of this object and goes with it.
/// </summary>
public sealed class TutorialManager : Component
{
    public GameObject? panelToActivate;
    public string tutorialName = SettingsKeys.DefaultTutorialName;

    public bool isShowing { get; private set; }

    public override void Start()
    {
        if (SettingsKeys.TutorialDone(tutorialName).Get(runtime.settings) == 1)
        {
            Destroy(gameObject);
            return;
        }
        panelToActivate?.SetActive(true);
        time.timeScale = 0f;
        isShowing = true;
    }

    /// <summary>The close button's action.</summary>
    public void CloseTutorial()
    {
        if (!isShowing) return;
        SettingsKeys.TutorialDone(tutorialName).Set(runtime.settings, 1);
        time.timeScale = 1f;
        isShowing = false;
        Destroy(gameObject);
    }
}
