/*
 * Writes the selected mode and level once at start, then polls the sequencer every frame and
 * rewrites the progress text only when the dimension index has moved.
 */
using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Challenge;

/// <summary>The level being played, for the screen: "Sky Jump 3" and, below it, the dimension reached of the level's count.</summary>
public sealed class ChallengeLevelTitle : Component
{
    public Text? titleText;
    public Text? progressText;

    /// <summary>
    /// Starts at -1 so that a reached count of 0 still differs from it and is written once, as
    /// blank text.
    /// </summary>
    private int _shownDimension = -1;
    private DimensionManagerChallengeMode? _sequencer;

    public override void Start()
    {
        var modes = GameModeManager.For(runtime);
        if (titleText != null && modes != null)
            titleText.text = modes.selectedGameMode.ToDescription() + " " + (modes.selectedLevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        _sequencer = DimensionManagerChallengeMode.For(runtime);
    }

    public override void Update()
    {
        if (progressText == null || _sequencer == null) return;
        int reached = _sequencer.lastDimensionIndex + 1;
        if (reached == _shownDimension) return;
        _shownDimension = reached;
        int total = _sequencer.currentLevelDimensions.Length;
        // The index counts from zero: index 0 in a level of five dimensions reads "1 / 5".
        progressText.text = reached <= 0 ? "" : reached.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);
    }
}
