/*
 * Records scores and achievement progress through a score table made on first use, and shows what
 * that table holds as cards over the game. Each report settles its outcome at once, failing while
 * nobody is signed in, and leaves the callback to the Answer sequence. The two Show methods read
 * the table, turn it into text rows and pass them to ShowCard, which keeps at most one card in
 * _card. That field also drives isShowingScreen and the Escape check in Update.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.UI;
using static Riftball.Services.ServiceCard;

namespace Riftball.Services;

/// <summary>
/// The game-services platform of this device: the local player, signed in unless they signed out
/// in this session, with the leaderboards and achievements kept in <see cref="LocalScoreTable"/>'s
/// file in the data folder. Like a real platform it answers after the call returns, and fails
/// reports while nobody is signed in. Its screens are cards drawn over the game; Esc closes them.
/// </summary>
public sealed class LocalGameServices : Component, IGameServices
{
    public int sortOrder = 900;

    public bool isSignedIn { get; private set; } = true;
    public bool isActive { get; private set; }
    public bool isShowingScreen => _card != null;

    private LocalScoreTable? _table;
    private GameObject? _card;

    /// <summary>
    /// Built on first use because it takes the data folder and log from runtime, which a field
    /// initializer cannot reach.
    /// </summary>
    private LocalScoreTable table => _table ??= new LocalScoreTable(runtime.dataFolder, runtime.log);

    /// <summary>The platform in use: a registered one, else the local platform on a survivor object.</summary>
    public static IGameServices FindOrCreate(Runtime runtime) => LocalServices.FindOrCreate<IGameServices, LocalGameServices>(runtime);

    public void Activate()
    {
        if (isActive) return;
        isActive = true;
        log.Info("local game services active");
    }

    public void SignIn(Action<bool> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        // The flag is set before the method returns, so a report made straight afterwards already
        // counts as signed in; only the callback comes later.
        isSignedIn = true;
        StartSequence(Answer(onDone, true));
    }

    public void SignOut() => isSignedIn = false;

    public void ReportProgress(string achievementId, double progress, Action<bool>? onDone)
    {
        // The chain stops at the first failed test, so a signed-out player or an empty identifier
        // leaves the table untouched.
        bool ok = isSignedIn && !string.IsNullOrEmpty(achievementId) && table.ReportProgress(achievementId, progress, DateTime.UtcNow);
        if (onDone != null) StartSequence(Answer(onDone, ok));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? onDone)
    {
        bool ok = false;
        if (!isSignedIn) log.Info("leaderboard report skipped: not signed in");
        else if (string.IsNullOrEmpty(leaderboardId)) log.Warn("leaderboard report without a leaderboard identifier");
        else
        {
            // The rank is zero-based: 0 is logged as place 1. A negative rank means the score fell
            // below the kept list, yet the report still succeeds.
            int rank = table.Report(leaderboardId, score, DateTime.UtcNow);
            ok = true;
            log.Info(rank >= 0
                ? $"score {score} recorded on {leaderboardId} at place {rank + 1}"
                : $"score {score} reported to {leaderboardId} (below its top {LocalScoreTable.MaxEntries})");
        }
        if (onDone != null) StartSequence(Answer(onDone, ok));
    }

    public void ShowAchievementsUI()
    {
        var rows = new List<string>();
        foreach (var (id, a) in table.Read().achievements.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            rows.Add($"{Describe(id)}  {(a.progress >= 100 ? "unlocked" : a.progress.ToString("0", CultureInfo.InvariantCulture) + " %")}");
        ShowCard("Achievements", rows, "No achievements yet");
    }

    public void ShowLeaderboardUI(string? leaderboardId)
    {
        var contents = table.Read();
        var rows = new List<string>();
        if (string.IsNullOrEmpty(leaderboardId))
        {
            // The first entry is shown as the best, so this relies on the table keeping the
            // highest score at the front.
            foreach (var (id, list) in contents.leaderboards.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                rows.Add($"{Describe(id)}  best {(list.Count > 0 ? list[0].score.ToString(CultureInfo.InvariantCulture) : "-")}");
            ShowCard("Leaderboards", rows, "No scores yet");
            return;
        }
        // An unknown leaderboard becomes an empty list, which ShowCard presents as "No scores
        // yet".
        var scores = contents.leaderboards.TryGetValue(leaderboardId, out var found) ? found : new List<LocalScoreTable.Entry>();
        for (int i = 0; i < scores.Count; i++)
            rows.Add($"{(i + 1).ToString(CultureInfo.InvariantCulture)}.  {scores[i].score.ToString(CultureInfo.InvariantCulture)}   {scores[i].time.ToLocalTime():d MMM yyyy}");
        ShowCard(Describe(leaderboardId), rows, "No scores yet");
    }

    public void CloseScreen()
    {
        if (_card != null) Destroy(_card);
        _card = null;
    }

    public override void Update()
    {
        if (_card != null && runtime.input.GetKeyDown(Raylib_cs.KeyboardKey.Escape)) CloseScreen();
    }

    private static IEnumerator Answer(Action<bool> onDone, bool ok)
    {
        // This yield puts the callback after the reporting call has returned, so callers can
        // finish their own state changes first.
        yield return null;
        onDone(ok);
    }

    private static readonly string[] IdPrefixes = { "leaderboard_", "achievement_" };

    /// <summary>"leaderboard_highscore_leaderboard" reads "Highscore leaderboard".</summary>
    private static string Describe(string id)
    {
        // Only the first matching prefix is cut. An identifier that is nothing but a prefix would
        // leave no text, so it is shown unchanged.
        string text = id;
        foreach (var prefix in IdPrefixes)
            if (text.StartsWith(prefix, StringComparison.Ordinal)) { text = text[prefix.Length..]; break; }
        text = text.Replace('_', ' ');
        return text.Length == 0 ? id : char.ToUpperInvariant(text[0]) + text[1..];
    }

    private void ShowCard(string title, List<string> rows, string emptyText)
    {
        // Closes any screen already up; otherwise overwriting _card would lose the only reference
        // by which it can be closed.
        CloseScreen();
        using (runtime.BeginBuild())
        {
            var root = ServiceCard.Open(transform, "GameServicesScreen", sortOrder, dimAlpha: 0.85f, new Vector2(880f, 1280f), out var card);

            Label(card, "Title", title, 66f, new Vector2(0f, 540f), new Vector2(800f, 110f), Color.white, bold: true);
            if (rows.Count == 0) Label(card, "Empty", emptyText, 44f, new Vector2(0f, 200f), new Vector2(800f, 80f), Color.FromHex("#B8C2E8"), bold: false);
            // Twelve rows are what fits: the last sits at 410 - 11 * 72 = -382 and ends at -416,
            // above the button's top edge at -480.
            for (int i = 0; i < rows.Count && i < 12; i++)
                Label(card, "Row " + i.ToString(CultureInfo.InvariantCulture), rows[i], 42f, new Vector2(0f, 410f - i * 72f), new Vector2(800f, 68f),
                    i == 0 ? Color.FromHex("#FFD23F") : Color.white, bold: i == 0);

            ServiceCard.PillButton(card, "CloseButton", "Close", new Vector2(380f, 120f), new Vector2(0f, -540f), Color.FromHex("#3DDC97"), Color.FromHex("#0B1020"), CloseScreen);
            _card = root;
        }
    }
}
