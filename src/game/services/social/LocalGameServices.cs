/*
 * Serves sign-ins and reports through delayed callbacks and draws two screens from one stored
 * table. A report reaches the table within the call itself, while its answer waits for a later
 * step of a sequence, so callers hear back only after their call has returned. Both show methods
 * take the same path: read the table, close any open card, build a new one with ServiceCard and
 * keep its root in _card. That field is the whole screen state: Update watches the keys while it
 * is set and CloseScreen clears it. Reports require isSignedIn; the screens do not check it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;
using static Riftball.Services.ServiceCard;

namespace Riftball.Services;

/// <summary>
/// The game-services platform of this device: a local profile that needs no network and no
/// account. It starts signed out; a sign-in completes on the game thread a moment later
/// (<see cref="signInSeconds"/>), or fails while <see cref="failSignIns"/> is set. The
/// leaderboards and achievements live in <see cref="LocalScoreTable"/>'s file in the data folder;
/// reports fail while nobody is signed in. Its screens are cards drawn over the game, closed with
/// their button, Esc or Space.
/// </summary>
public sealed class LocalGameServices : Component, IGameServices, IAchievementCatalog
{
    public int sortOrder = 900;
    /// <summary>Real seconds a sign-in takes to complete.</summary>
    public float signInSeconds = 0.6f;
    /// <summary>Makes every sign-in fail (a profile that cannot be reached).</summary>
    public bool failSignIns;
    public string playerName = "Local player";

    public bool isSignedIn { get; private set; }
    public bool isActive { get; private set; }
    /// <summary>
    /// True from the first step of a sign-in until just before its callback runs.
    /// </summary>
    public bool isSigningIn { get; private set; }
    public bool isShowingScreen => _card != null;

    private LocalScoreTable? _table;
    private GameObject? _card;
    private readonly List<AchievementInfo> _achievements = new();

    /// <summary>
    /// Built on first use, since the data folder and log come from the runtime; after that both
    /// reports and both screens share the one instance.
    /// </summary>
    public LocalScoreTable table => _table ??= new LocalScoreTable(runtime.dataFolder, runtime.log);
    /// <summary>
    /// The live list, not a copy: a later DefineAchievements changes what a holder of it sees.
    /// </summary>
    public IReadOnlyList<AchievementInfo> achievements => _achievements;

    /// <summary>The platform in use: a registered one, else the local platform on a survivor object.</summary>
    public static IGameServices FindOrCreate(Runtime runtime) => LocalServices.FindOrCreate<IGameServices, LocalGameServices>(runtime);

    /// <summary>
    /// Replaces the earlier definitions rather than adding to them. The order given here is the
    /// order of the cells on the achievements screen.
    /// </summary>
    public void DefineAchievements(IReadOnlyList<AchievementInfo> list)
    {
        _achievements.Clear();
        _achievements.AddRange(list);
    }

    public void Activate()
    {
        // Calls after the first return here, so activating before each sign-in attempt logs a
        // single line.
        if (isActive) return;
        isActive = true;
        log.Info("local game services active");
    }

    public void SignIn(Action<bool> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        StartSequence(CompleteSignIn(onDone));
    }

    /// <summary>
    /// Sets the state flags before calling back, so onDone already sees isSigningIn false and, on
    /// success, isSignedIn true.
    /// </summary>
    private IEnumerator CompleteSignIn(Action<bool> onDone)
    {
        isSigningIn = true;
        // This step is taken even when signInSeconds is 0, which keeps the callback from running
        // inside SignIn.
        yield return null;
        if (signInSeconds > 0f) yield return new WaitForSecondsRealtime(signInSeconds);
        isSigningIn = false;
        // Read after the wait, so a change to failSignIns during the sign-in still decides its
        // result. A failure leaves isSignedIn as it was.
        bool ok = !failSignIns;
        if (ok)
        {
            isSignedIn = true;
            log.Info($"local profile: {playerName} signed in");
        }
        else log.Info("local profile: sign-in failed");
        onDone(ok);
    }

    /// <summary>
    /// Drops the signed-in flag only; stored scores and achievements stay in the table and can
    /// still be shown.
    /// </summary>
    public void SignOut()
    {
        if (isSignedIn) log.Info($"local profile: {playerName} signed out");
        isSignedIn = false;
    }

    public void ReportProgress(string achievementId, double progress, Action<bool>? onDone)
    {
        // The order of the tests matters: the table is not touched while signed out or for an
        // empty identifier, and the answer is then false.
        bool ok = isSignedIn && !string.IsNullOrEmpty(achievementId) && table.ReportProgress(achievementId, progress, Now);
        if (onDone != null) StartSequence(Answer(onDone, ok));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? onDone)
    {
        bool ok = false;
        if (!isSignedIn) log.Info("leaderboard report skipped: not signed in");
        else if (string.IsNullOrEmpty(leaderboardId)) log.Warn("leaderboard report without a leaderboard identifier");
        else
        {
            // The rank is zero-based, and negative when the score missed the kept entries. Such a
            // score still answers true, because success means the report was accepted, not that it
            // was listed.
            int rank = table.Report(leaderboardId, score, Now);
            ok = true;
            log.Info(rank >= 0
                ? $"score {score} recorded on {leaderboardId} at place {rank + 1}"
                : $"score {score} reported to {leaderboardId} (below its top {LocalScoreTable.MaxEntries})");
        }
        if (onDone != null) StartSequence(Answer(onDone, ok));
    }

    private DateTime Now => DeviceClock.FindOrCreate(runtime).utcNow;

    public void CloseScreen()
    {
        if (_card != null) Destroy(_card);
        // Cleared at once so that isShowingScreen turns false and Update stops reacting to the
        // keys.
        _card = null;
    }

    public override void Update()
    {
        if (_card != null && (runtime.input.GetKeyDown(Raylib_cs.KeyboardKey.Escape) || runtime.input.GetKeyDown(Raylib_cs.KeyboardKey.Space)))
            CloseScreen();
    }

    private static IEnumerator Answer(Action<bool> onDone, bool ok)
    {
        // Holds the answer back one step, so a caller can finish its own work before onDone runs.
        yield return null;
        onDone(ok);
    }

    private static readonly string[] IdPrefixes = { "leaderboard_", "achievement_" };

    /// <summary>"leaderboard_highscore_leaderboard" reads "Highscore leaderboard".</summary>
    public static string Describe(string id)
    {
        // Strips at most one known prefix, then turns underscores into spaces:
        // "achievement_5_dimensions" gives "5 dimensions". An identifier that is only a prefix
        // would leave nothing, so it is returned unchanged.
        string text = id;
        foreach (var prefix in IdPrefixes)
            if (text.StartsWith(prefix, StringComparison.Ordinal)) { text = text[prefix.Length..]; break; }
        text = text.Replace('_', ' ');
        return text.Length == 0 ? id : char.ToUpperInvariant(text[0]) + text[1..];
    }

    /// <summary>
    /// Stored times are UTC and shown in local time, so the date can differ by a day: 23:30 UTC on
    /// 4 May reads 5 May at UTC+2. The invariant culture keeps month names the same on every
    /// device.
    /// </summary>
    public static string DateText(DateTime utc) => utc.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    // --- the achievements screen ---------------------------------------------------------------

    private static readonly Color Gold = Color.FromHex("#FFD23F");
    private static readonly Color Muted = Color.FromHex("#8C96C0");

    public void ShowAchievementsUI()
    {
        var reached = table.Read().achievements;
        // Every achievement the game describes, then any the table knows of that it does not.
        var list = new List<AchievementInfo>(_achievements);
        foreach (var id in reached.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (!list.Exists(a => a.id == id)) list.Add(new AchievementInfo(id, Describe(id), "", AchievementIcon.Portal));
        // Progress below 100 counts as not reached, the same as no record.
        int count = list.Count(a => reached.TryGetValue(a.id, out var r) && r.progress >= 100);

        // An open card has to go first: _card is overwritten below, and the old root could then no
        // longer be closed.
        CloseScreen();
        using (runtime.BeginBuild())
        {
            var root = ServiceCard.Open(transform, "GameServicesScreen", sortOrder, dimAlpha: 0.88f, new Vector2(1020f, 1800f), out var card);
            Label(card, "Title", "Achievements", 66f, new Vector2(0f, 810f), new Vector2(900f, 100f), Color.white, bold: true);
            Label(card, "Count", $"{count.ToString(CultureInfo.InvariantCulture)} of {list.Count.ToString(CultureInfo.InvariantCulture)} reached", 36f,
                new Vector2(0f, 740f), new Vector2(900f, 60f), Muted, bold: false);
            if (list.Count == 0)
                Label(card, "Empty", "No achievements yet", 44f, new Vector2(0f, 300f), new Vector2(800f, 80f), Muted, bold: false);

            // Two cells per row, rounded up. Rows are 134 high up to nine of them, then shrink to
            // share 1330 units: 20 achievements make 10 rows of 133. The grid thus stays between y
            // 640 and -690.
            int rows = (list.Count + 1) / 2;
            float rowHeight = rows > 0 ? Math.Min(134f, 1330f / rows) : 134f;
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[i];
                bool done = reached.TryGetValue(a.id, out var r) && r.progress >= 100;
                float x = i % 2 == 0 ? -245f : 245f;
                // Integer division gives the row: at height 134, item 3 sits in the right column
                // of row 1, at 640 - 67 - 134 = 439.
                float y = 640f - rowHeight * 0.5f - (i / 2) * rowHeight;
                var cell = RoundedImage(card, "Achievement " + a.id, new Vector2(x, y), new Vector2(470f, rowHeight - 14f),
                    done ? Color.FromHex("#34406E") : new Color(1f, 1f, 1f, 0.05f), 24f).gameObject;
                // The cell is rowHeight - 14 high, so this leaves 12 units above and below the
                // disc: 96 in a cell of 120.
                float badge = rowHeight - 38f;
                var disc = RoundedImage(cell, "Badge", new Vector2(-235f + 18f + badge * 0.5f, 0f), new Vector2(badge, badge),
                    done ? Gold : new Color(1f, 1f, 1f, 0.12f), badge * 0.5f);
                var icon = Element("Icon", disc.gameObject, out var iconRect);
                iconRect.sizeDelta = new Vector2(badge * 0.66f, badge * 0.66f);
                var iconImage = icon.AddComponent<Image>();
                iconImage.sprite = runtime.assets.TryGet<Sprite>(ServiceArt.IconName(a.icon));
                iconImage.color = done ? CardColor : new Color(1f, 1f, 1f, 0.45f);
                iconImage.preserveAspect = true;
                iconImage.raycastTarget = false;

                // The cell's left edge is -235; an 18-unit margin, the badge and another 18-unit
                // gap follow. A badge of 96 puts the text at -103.
                float left = -235f + 36f + badge;
                CellText(cell, "Title", a.title, 32f, left, 18f, done ? Color.white : new Color(1f, 1f, 1f, 0.7f), bold: true);
                // r is not null when done is true, because done requires the lookup to have
                // succeeded.
                CellText(cell, "Detail", done ? "Reached " + DateText(r!.time) : a.description, 24f, left, -22f, done ? Gold : Muted, bold: false);
            }
            PillButton(card, "CloseButton", "Close", new Vector2(380f, 110f), new Vector2(0f, -820f), Color.FromHex("#3DDC97"), CardColor, CloseScreen);
            _card = root;
        }
    }

    private static void CellText(GameObject cell, string name, string text, float size, float left, float y, Color color, bool bold)
    {
        // Centre anchors with a left pivot make left the text's starting edge, measured from the
        // cell's centre. The width runs to 12 units short of the right edge at 235: from -103 it
        // is 326.
        var go = Element(name, cell, out var rect);
        rect.anchorMin = new Vector2(0.5f, 0.5f);
        rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.pivot = new Vector2(0f, 0.5f);
        rect.sizeDelta = new Vector2(235f - left - 12f, size * 1.4f);
        rect.anchoredPosition = new Vector2(left, y);
        FittingLine(go, text, size, color, bold);
    }

    // --- the leaderboard screen ----------------------------------------------------------------

    /// <summary>One leaderboard, or every leaderboard when <paramref name="leaderboardId"/> is empty or null.</summary>
    public void ShowLeaderboardUI(string? leaderboardId)
    {
        var contents = table.Read();
        var boards = new List<string>();
        if (!string.IsNullOrEmpty(leaderboardId)) boards.Add(leaderboardId);
        else
        {
            boards.AddRange(contents.leaderboards.Keys.OrderBy(k => k, StringComparer.Ordinal));
            // With nothing stored yet, the high-score board is listed anyway, so the card shows
            // the "No scores yet" line instead of staying blank.
            if (boards.Count == 0) boards.Add(GameServiceIds.leaderboard_highscore_leaderboard);
        }

        CloseScreen();
        using (runtime.BeginBuild())
        {
            var root = ServiceCard.Open(transform, "GameServicesScreen", sortOrder, dimAlpha: 0.88f, new Vector2(940f, 1500f), out var card);
            Label(card, "Title", boards.Count == 1 ? Describe(boards[0]) : "Leaderboards", 62f, new Vector2(0f, 660f), new Vector2(860f, 100f), Color.white, bold: true);
            Label(card, "Player", playerName, 34f, new Vector2(0f, 590f), new Vector2(860f, 56f), Muted, bold: false);
            float y = 500f;
            // Counts rows over all boards together, so the limit of 12 holds for the card: after 8
            // scores on the first board, the second shows at most 4. It also keeps row names
            // distinct.
            int shown = 0;
            foreach (var board in boards)
            {
                if (boards.Count > 1)
                {
                    Label(card, "Board " + board, Describe(board), 42f, new Vector2(0f, y), new Vector2(860f, 70f), Gold, bold: true);
                    y -= 80f;
                }
                // A board the table does not hold is treated as an empty one.
                var scores = contents.leaderboards.TryGetValue(board, out var found) ? found : new List<LocalScoreTable.Entry>();
                if (scores.Count == 0)
                {
                    Label(card, "Empty " + board, "No scores yet: finish a run to set one", 38f, new Vector2(0f, y), new Vector2(860f, 70f), Muted, bold: false);
                    y -= 90f;
                }
                // The place shown is the list index plus one; nothing is sorted here, so the order
                // is the table's. Unlike shown, i restarts for each board.
                for (int i = 0; i < scores.Count && shown < 12; i++, shown++)
                {
                    var row = RoundedImage(card, "Row " + shown.ToString(CultureInfo.InvariantCulture), new Vector2(0f, y), new Vector2(820f, 92f),
                        i == 0 ? Color.FromHex("#34406E") : new Color(1f, 1f, 1f, i % 2 == 0 ? 0.06f : 0.03f), 20f).gameObject;
                    RowText(row, "Rank", (i + 1).ToString(CultureInfo.InvariantCulture) + ".", -380f, 120f, TextAnchor.MiddleLeft, i == 0 ? Gold : Muted, bold: true);
                    RowText(row, "Score", scores[i].score.ToString(CultureInfo.InvariantCulture), -250f, 260f, TextAnchor.MiddleLeft, i == 0 ? Gold : Color.white, bold: true);
                    RowText(row, "Date", DateText(scores[i].time), 20f, 360f, TextAnchor.MiddleRight, Muted, bold: false);
                    y -= 100f;
                }
                y -= 20f;
            }
            PillButton(card, "CloseButton", "Close", new Vector2(380f, 110f), new Vector2(0f, -670f), Color.FromHex("#3DDC97"), CardColor, CloseScreen);
            _card = root;
        }
    }

    private static void RowText(GameObject row, string name, string text, float left, float width, TextAnchor alignment, Color color, bool bold)
    {
        // The left pivot makes left the column's starting edge. The callers' columns do not
        // overlap: rank covers -380 to -260, score -250 to 10 and date 20 to 380.
        var go = Element(name, row, out var rect);
        rect.pivot = new Vector2(0f, 0.5f);
        rect.sizeDelta = new Vector2(width, 80f);
        rect.anchoredPosition = new Vector2(left, 0f);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = 44f;
        label.color = color;
        label.bold = bold;
        label.wrap = false;
        label.alignment = alignment;
    }
}
