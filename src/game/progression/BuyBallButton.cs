using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Progression;

/// <summary>The buy button over a skin not owned yet: it shows the price, and buying owns and selects the skin at once.</summary>
public sealed class BuyBallButton : Component
{
    public SelectBallScript? myBallButton;
    public int price = 100;

    public override void Start()
    {
        if (myBallButton != null && myBallButton.isUnlocked())
        {
            gameObject.SetActive(false);
            return;
        }
        var label = GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.text = price.ToString(CultureInfo.InvariantCulture);
    }

    public void BuyBallNow()
    {
        if (myBallButton == null) return;
        var wallet = runtime.FindFirst<DiamondText>();
        int balance = wallet?.myDiamonds ?? DiamondWallet.Load(runtime);
        if (balance < price) return;

        var effect = runtime.assets.TryGet<ObjectTemplate>(BallSkins.BuyEffectTemplate);
        if (effect != null) SpawnEffect(effect);
        log.Info("BuyBall");
        myBallButton.UnlockThisBall();
        myBallButton.SelectThisBall();
        if (wallet != null) wallet.IncreaseScore(-price, false);
        else DiamondWallet.Add(runtime, -price);
        gameObject.SetActive(false);
    }

    // On a screen the burst goes beside the button (the button itself is about to hide); in the world, at its position.
    private void SpawnEffect(ObjectTemplate effect)
    {
        var rect = GetComponent<RectTransform>();
        if (rect != null && transform.parent != null)
        {
            var burst = runtime.Instantiate(effect, transform.parent);
            var burstRect = burst.GetComponent<RectTransform>();
            if (burstRect != null) burstRect.anchoredPosition = rect.anchoredPosition;
            return;
        }
        runtime.Instantiate(effect, transform.position);
    }
}
