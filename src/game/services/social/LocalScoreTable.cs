using System.Text.Json;
using System.Text.Json.Serialization;
using Riftball.Engine;
using Riftball.Engine.Persistence;

namespace Riftball.Services;

/// <summary>
/// The local platform's tables, in one JSON file of the data folder: the best scores of every
/// leaderboard (highest first, earlier first among equals, at most <see cref="MaxEntries"/>) and
/// the progress of every achievement. Read and rewritten whole on every report; a file that
/// cannot be understood is kept aside and the tables start empty.
/// </summary>
public sealed class LocalScoreTable
{
    public const string FileName = "leaderboards.json";
    public const int MaxEntries = 10;

    public sealed class Entry
    {
        public long score { get; set; }
        public DateTime time { get; set; }
    }

    public sealed class Achievement
    {
        public double progress { get; set; }
        public DateTime time { get; set; }
    }

    public sealed class Contents
    {
        public int version { get; set; } = 1;
        public Dictionary<string, List<Entry>> leaderboards { get; set; } = new(StringComparer.Ordinal);
        public Dictionary<string, Achievement> achievements { get; set; } = new(StringComparer.Ordinal);
    }

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    private readonly DataFolder? _folder;
    private readonly Log _log;
    /// <summary>The tables of a runtime without a data folder, kept for the session.</summary>
    private Contents? _unsaved;

    public LocalScoreTable(DataFolder? folder, Log log)
    {
        _folder = folder;
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Adds a score; returns its 0-based rank, or -1 when it did not make the table (or could not be stored).</summary>
    public int Report(string leaderboardId, long score, DateTime utcNow)
    {
        if (string.IsNullOrEmpty(leaderboardId)) throw new ArgumentException("a leaderboard needs an identifier", nameof(leaderboardId));
        var contents = Read();
        if (!contents.leaderboards.TryGetValue(leaderboardId, out var list))
            contents.leaderboards[leaderboardId] = list = new List<Entry>();
        int rank = 0;
        while (rank < list.Count && list[rank].score >= score) rank++;
        if (rank >= MaxEntries) return -1;
        list.Insert(rank, new Entry { score = score, time = utcNow });
        if (list.Count > MaxEntries) list.RemoveRange(MaxEntries, list.Count - MaxEntries);
        return Write(contents) ? rank : -1;
    }

    /// <summary>Records achievement progress; progress never goes down.</summary>
    public bool ReportProgress(string achievementId, double progress, DateTime utcNow)
    {
        if (string.IsNullOrEmpty(achievementId)) throw new ArgumentException("an achievement needs an identifier", nameof(achievementId));
        var contents = Read();
        if (contents.achievements.TryGetValue(achievementId, out var known) && known.progress >= progress) return true;
        contents.achievements[achievementId] = new Achievement { progress = Math.Clamp(progress, 0, 100), time = utcNow };
        return Write(contents);
    }

    /// <summary>The scores of one leaderboard, best first (empty when there are none).</summary>
    public IReadOnlyList<Entry> Scores(string leaderboardId) =>
        Read().leaderboards.TryGetValue(leaderboardId, out var list) ? list : Array.Empty<Entry>();

    /// <summary>Writes the tables as text: every leaderboard's scores with their dates, then every achievement reached.</summary>
    public void Print(TextWriter output)
    {
        var contents = Read();
        output.WriteLine($"Local game services ({FileName}):");
        if (contents.leaderboards.Count == 0) output.WriteLine("  no leaderboard scores");
        foreach (var (id, list) in contents.leaderboards.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"  leaderboard {id}:");
            for (int i = 0; i < list.Count; i++)
                output.WriteLine($"    {i + 1,2}. {list[i].score,6}  {list[i].time.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)} UTC");
        }
        if (contents.achievements.Count == 0) output.WriteLine("  no achievements");
        else output.WriteLine($"  achievements ({contents.achievements.Count}):");
        foreach (var (id, a) in contents.achievements.OrderBy(kv => kv.Value.time).ThenBy(kv => kv.Key, StringComparer.Ordinal))
            output.WriteLine($"    {id,-36} {a.progress.ToString("0", System.Globalization.CultureInfo.InvariantCulture),3} %  {a.time.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)} UTC");
    }

    public Contents Read()
    {
        if (_folder == null) return _unsaved ??= new Contents();
        string path = _folder.File(FileName);
        if (!File.Exists(path)) return new Contents();
        try
        {
            var contents = JsonSerializer.Deserialize<Contents>(File.ReadAllText(path), Json) ?? throw new JsonException("the file holds no tables");
            Normalise(contents);
            return contents;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            string? aside = null;
            try { aside = AtomicFile.KeepAside(path); }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException) { _log.Warn($"{FileName} could not be moved aside ({io.Message})"); }
            _log.Warn($"{FileName} is damaged ({e.Message}); {(aside != null ? "kept aside as " + Path.GetFileName(aside) + ", " : "")}starting with empty tables");
            return new Contents();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"{FileName} could not be read ({e.Message}); using empty tables for now");
            return new Contents();
        }
    }

    private bool Write(Contents contents)
    {
        if (_folder == null) { _unsaved = contents; return true; }
        try
        {
            AtomicFile.WriteAllText(_folder.File(FileName), JsonSerializer.Serialize(contents, Json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"could not write {FileName} ({e.Message}); the previous tables are kept");
            return false;
        }
    }

    /// <summary>A hand-edited or older file may hold nulls or unsorted lists.</summary>
    private static void Normalise(Contents contents)
    {
        contents.leaderboards ??= new(StringComparer.Ordinal);
        contents.achievements ??= new(StringComparer.Ordinal);
        foreach (var key in contents.leaderboards.Keys.ToList())
        {
            var list = contents.leaderboards[key] ?? new List<Entry>();
            list.RemoveAll(e => e == null);
            contents.leaderboards[key] = list.OrderByDescending(e => e.score).ThenBy(e => e.time).Take(MaxEntries).ToList();
        }
        foreach (var key in contents.achievements.Where(kv => kv.Value == null).Select(kv => kv.Key).ToList())
            contents.achievements.Remove(key);
    }
}
