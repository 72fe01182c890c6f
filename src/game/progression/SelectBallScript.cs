using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Progression;

/// <summary>
/// One skin of the skin menu. Choosing it stores it as the selected skin and moves the selection
/// marker ("BallOutline") onto it; only an owned skin can be chosen.
/// </summary>
public sealed class SelectBallScript : Component
{
    public const string OutlineName = "BallOutline";

    /// <summary>The skin's name; also the key under which its ownership is stored.</summary>
    public string ballName = "";
    /// <summary>Owned without buying (the standard ball).</summary>
    public bool ownedFromStart;

    public override void Start()
    {
        if (string.Equals(SettingsKeys.CurrentBall.Get(runtime.settings), ballName, StringComparison.Ordinal)) SelectThisBall();
    }

    public void SelectThisBall()
    {
        SettingsKeys.CurrentBall.Set(runtime.settings, ballName);
        var outline = runtime.FindByName(OutlineName, includeInactive: true);
        if (outline == null) return;
        outline.transform.SetParent(transform, worldPositionStays: false);
        outline.transform.localPosition = System.Numerics.Vector2.Zero;
        var rect = outline.GetComponent<Engine.UI.RectTransform>();
        if (rect != null) rect.anchoredPosition = System.Numerics.Vector2.Zero;
        outline.SetActive(true);
    }

    /// <summary>The skin choice's press action: selects the skin when it is owned; a skin not owned waits for its buy button.</summary>
    public void ChooseThisBall()
    {
        if (isUnlocked()) SelectThisBall();
        else log.Info($"the ball skin {ballName} is not owned yet");
    }

    public bool isUnlocked() => ownedFromStart || SettingsKeys.BallOwned(ballName).Get(runtime.settings) == 1;

    public void UnlockThisBall() => SettingsKeys.BallOwned(ballName).Set(runtime.settings, 1);
}
