using Riftball.Engine;
using Riftball.Engine.Physics;

namespace Riftball.Progression;

/// <summary>
/// Counts the diamonds the ball picks up during a run. It sits on the object tagged
/// "DiamondCollector" that the sequencer keeps on the ball; the run manager switches it off when
/// the run ends. Every pickup is stored at once.
/// </summary>
public sealed class DiamondCollector : Component
{
    public const string CollectorTag = "DiamondCollector";

    /// <summary>The balance as this collector knows it.</summary>
    public int myDiamonds;
    /// <summary>Diamonds picked up since this collector started; never stored.</summary>
    public int diamondsCollected;

    private readonly List<DiamondText> _labels = new();

    public override void Start()
    {
        LoadDiamonds();
        WidenPickupArea();
    }

    /// <summary>
    /// The bought pickup range widens the trigger circle once, when the collector starts (the
    /// value 1 is the configured size); a smaller value never shrinks it below that.
    /// </summary>
    private void WidenPickupArea()
    {
        var area = GetComponent<CircleCollider2D>();
        if (area == null) return;
        _configuredRadius ??= area.radius;
        float range = MathF.Max(1f, AbilityManager.AbilityOf(runtime).bonusCollectorScale);
        area.radius = _configuredRadius.Value * range;
    }

    private float? _configuredRadius;

    /// <summary>Adds <paramref name="value"/> times the diamond multiplier, stores it, and lets every balance label count up.</summary>
    public void IncreaseScore(int value)
    {
        // A label of this scene may have changed the balance since this collector last looked.
        LoadDiamonds();
        int old = myDiamonds;
        long gained = (long)value * AbilityManager.DiamondMultiplier(runtime);
        myDiamonds = (int)Math.Clamp(old + gained, int.MinValue, int.MaxValue);
        diamondsCollected += 1;
        SaveDiamonds();

        _labels.Clear();
        runtime.FindAll(_labels);
        foreach (var label in _labels) label.CountToNewScore(old);
        _labels.Clear();
    }

    public void LoadDiamonds() => myDiamonds = DiamondWallet.Load(runtime);

    public void SaveDiamonds() => DiamondWallet.Save(runtime, myDiamonds);

    public int GetDiamonds() => myDiamonds;

    public int GetDiamondsCollected() => diamondsCollected;
}
