using Riftball.Engine;

namespace Riftball.Progression;

/// <summary>An extra gift that only counts while its object is shown (an <see cref="EnableOnWeekend"/> offer, say).</summary>
public sealed class WeekendBonus : Component
{
    public int amount = 10;

    /// <summary>Adds <see cref="amount"/> diamonds when the offer is on screen; nothing otherwise.</summary>
    public void Grant()
    {
        if (!gameObject.activeInHierarchy) return;
        var wallet = runtime.FindFirst<DiamondText>();
        if (wallet != null) wallet.IncreaseScoreBasic(amount);
        else DiamondWallet.Add(runtime, amount);
    }
}
