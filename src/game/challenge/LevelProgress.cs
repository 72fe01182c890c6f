using System.Globalization;

namespace Riftball.Challenge;

/// <summary>
/// The rules of a mode's level statuses (0 not reached, 1 open, 2 completed) and the figures
/// the mode menu shows for them. Progress only grows: nothing here ever lowers a status.
/// </summary>
public static class LevelProgress
{
    public const int NotReached = 0;
    public const int Open = 1;
    public const int Completed = 2;

    /// <summary>
    /// Marks level <paramref name="index"/> completed and opens the next one if it was not
    /// reached yet; the last level opens nothing. False (and nothing changed) for an index outside the list.
    /// </summary>
    public static bool Complete(List<int> levels, int index)
    {
        if (index < 0 || index >= levels.Count) return false;
        levels[index] = Completed;
        if (index < levels.Count - 1 && levels[index + 1] == NotReached) levels[index + 1] = Open;
        return true;
    }

    /// <summary>Completed levels in the whole stored list, also entries beyond the mode's current count.</summary>
    public static int CompletedCount(IReadOnlyList<int> levels)
    {
        int completed = 0;
        for (int i = 0; i < levels.Count; i++) if (levels[i] == Completed) completed++;
        return completed;
    }

    /// <summary>Completion in whole percent, halves rounded away from zero: "0%", "33%", "100%".</summary>
    public static string PercentText(int completed, int levelCount)
    {
        if (levelCount <= 0) return "0%";
        float percent = completed / (float)levelCount * 100f;
        return MathF.Round(percent, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>"7/20".</summary>
    public static string CountText(int completed, int levelCount) =>
        completed.ToString(CultureInfo.InvariantCulture) + "/" + levelCount.ToString(CultureInfo.InvariantCulture);

    /// <summary>The first level still to be played: the first open one, else the first not completed, else the first.</summary>
    public static int FirstToPlay(IReadOnlyList<int> levels, int levelCount)
    {
        int count = Math.Min(levels.Count, levelCount);
        for (int i = 0; i < count; i++) if (levels[i] == Open) return i;
        for (int i = 0; i < count; i++) if (levels[i] != Completed) return i;
        return 0;
    }
}
