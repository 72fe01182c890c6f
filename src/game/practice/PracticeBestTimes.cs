using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Practice;

/// <summary>
/// The best time of every tile played in practice, one entry per tile in the record store, only
/// ever lowered by a faster finish. Read from the store each time, so it is never stale.
/// </summary>
public static class PracticeBestTimes
{
    public static int ToHundredths(float seconds) => (int)MathF.Round(seconds * 100f, MidpointRounding.ToEven);

    /// <summary>The tile's best time in seconds, or null when it was never finished (or there is no data folder).</summary>
    public static float? Best(Runtime runtime, string tile) =>
        Store(runtime)?.LoadPracticeTimes().bestHundredths.TryGetValue(tile, out int h) == true ? h / 100f : null;

    /// <summary>Every best time, by tile (empty without a data folder).</summary>
    public static IReadOnlyDictionary<string, int> All(Runtime runtime) =>
        Store(runtime)?.LoadPracticeTimes().bestHundredths ?? new SortedDictionary<string, int>(StringComparer.Ordinal);

    /// <summary>Keeps a finish of <paramref name="seconds"/> if it beats the tile's best; true when it did (and was stored).</summary>
    public static bool Record(Runtime runtime, string tile, float seconds)
    {
        var store = Store(runtime);
        int hundredths = ToHundredths(seconds);
        if (store == null || hundredths <= 0 || hundredths >= PracticeTimes.MaxHundredths || tile.Length == 0 || tile.Length > PracticeTimes.MaxNameLength) return false;
        var times = store.LoadPracticeTimes();
        if (times.bestHundredths.TryGetValue(tile, out int best) && best <= hundredths) return false;
        times.bestHundredths[tile] = hundredths;
        return store.SavePracticeTimes(times);
    }

    private static RecordStore? Store(Runtime runtime) => runtime.dataFolder == null ? null : new RecordStore(runtime.dataFolder, runtime.log);
}
