using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Progression.Records;

namespace Riftball.Progression;

/// <summary>One day of the daily reward row: collecting it grants its diamonds and sets the day offered next.</summary>
public sealed class DailyRewardButton : Component
{
    public int rewardAmount;
    public ObjectTemplate? rewardParticleSystem;
    public ObjectTemplate? rewardText;
    /// <summary>Kept for the scenes that set it; no step uses it.</summary>
    public GameObject? rewardCanvas;
    /// <summary>The value written to "LastDailyReward" on collection: the index of the button offered next time.</summary>
    public int myDay = 1;
    /// <summary>Optional: shown over a day already collected in this row.</summary>
    public GameObject? collectedMark;

    public void CollectReward()
    {
        if (rewardParticleSystem != null) Spawn(rewardParticleSystem);
        if (rewardText != null)
        {
            var text = Spawn(rewardText);
            var label = text.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) label.text = "+" + rewardAmount.ToString(CultureInfo.InvariantCulture);
            log.Info($"reward button at {transform.position}, reward text at {text.transform.position}");
            text.transform.SetParent(transform, worldPositionStays: true);
            text.transform.localScale = Vector2One;
            var textRect = text.GetComponent<RectTransform>();
            if (textRect != null) textRect.anchoredPosition = System.Numerics.Vector2.Zero;
            log.Info($"reward text now at {text.transform.position}");
        }
        SettingsKeys.LastDailyReward.Set(runtime.settings, myDay);
        var wallet = runtime.FindFirst<DiamondText>();
        if (wallet != null) wallet.IncreaseScore(rewardAmount, false);
        else DiamondWallet.Add(runtime, rewardAmount);
        runtime.FindFirst<DailyRewardManager>()?.SetEndTimeStampTo12Hours();
        var button = GetComponent<Button>();
        if (button != null) button.interactable = false;
        ShowCollected(true);
    }

    public void ShowCollected(bool collected) => collectedMark?.SetActive(collected);

    private static readonly System.Numerics.Vector2 Vector2One = System.Numerics.Vector2.One;

    // On a screen the effect sits in the button's middle, over the buttons beside it; in the world, at its position.
    private GameObject Spawn(ObjectTemplate template)
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null || transform.parent == null) return runtime.Instantiate(template, transform.position);
        var go = runtime.Instantiate(template, transform.parent);
        var goRect = go.GetComponent<RectTransform>();
        if (goRect != null) goRect.anchoredPosition = rect.anchoredPosition;
        go.transform.SetAsLastSibling();
        return go;
    }
}
