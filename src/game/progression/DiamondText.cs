using System.Collections;
using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.Animation;
using Riftball.Engine.UI;

namespace Riftball.Progression;

/// <summary>
/// A label showing the diamond balance, and the wallet that rewards and shops change: they use
/// the first live one of the scene. A change is stored at once and every label of the scene
/// counts from the old balance to the new one in about half a second.
/// </summary>
public sealed class DiamondText : Component
{
    /// <summary>The animation flag that makes the label pop after a change.</summary>
    public const string PopupFlag = "Popup";

    public Text? myTextMesh;
    /// <summary>The balance as this label knows it.</summary>
    public int myDiamonds;
    public Animator? anim;

    private readonly List<DiamondText> _labels = new();

    public override void Start()
    {
        myTextMesh = GetComponent<Text>();
        LoadDiamonds();
        Show(myDiamonds);
        anim = GetComponent<Animator>();
    }

    /// <summary>Changes the balance by <paramref name="value"/> (times the diamond multiplier when asked); may be negative.</summary>
    public void IncreaseScore(int value, bool useMultiplier)
    {
        // Start from the stored balance: the collector or another label may have changed it.
        LoadDiamonds();
        int old = myDiamonds;
        long change = useMultiplier ? (long)value * AbilityManager.DiamondMultiplier(runtime) : value;
        myDiamonds = (int)Math.Clamp(old + change, int.MinValue, int.MaxValue);
        SaveDiamonds();

        _labels.Clear();
        runtime.FindAll(_labels);
        for (int i = 0; i < _labels.Count; i++)
        {
            log.Info(i.ToString(CultureInfo.InvariantCulture));
            _labels[i].CountToNewScore(old);
        }
        _labels.Clear();

        anim ??= GetComponent<Animator>();
        anim?.SetBool(PopupFlag, true);
    }

    /// <summary>The same without multiplier; one integer argument, so a button's action list can call it.</summary>
    public void IncreaseScoreBasic(int value) => IncreaseScore(value, false);

    /// <summary>Counts this label from <paramref name="oldScore"/> up (or down) to the stored balance.</summary>
    public void CountToNewScore(int oldScore)
    {
        if (!isActiveAndEnabled)
        {
            // A hidden label cannot run its count; it shows the new balance when it is next looked at.
            LoadDiamonds();
            Show(myDiamonds);
            return;
        }
        StartSequence(CountToCurrentScore(oldScore));
    }

    /// <summary>
    /// Several counts may run on one label at once (quick pickups): each writes the label every
    /// frame and all aim at the balance the latest load set, so they end on the same number.
    /// </summary>
    public IEnumerator CountToCurrentScore(int oldScore)
    {
        LoadDiamonds();
        float t = 0f;
        do
        {
            t += 2f * time.deltaTime;
            Show(CountValue(oldScore, myDiamonds, t));
            yield return WaitForEndOfFrame.instance;
        }
        while (t < 1f);
        yield return null;
    }

    /// <summary>The number shown at count time <paramref name="t"/>: old + (new − old) × min(t, 1), truncated toward zero.</summary>
    public static int CountValue(int oldScore, int newScore, float t)
    {
        double shown = oldScore + ((double)newScore - oldScore) * Math.Min(t, 1f);
        return (int)Math.Truncate(shown);
    }

    public int GetDiamonds() => myDiamonds;

    public void LoadDiamonds() => myDiamonds = DiamondWallet.Load(runtime);

    public void SaveDiamonds() => DiamondWallet.Save(runtime, myDiamonds);

    private void Show(int value)
    {
        myTextMesh ??= GetComponent<Text>();
        if (myTextMesh != null) myTextMesh.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
