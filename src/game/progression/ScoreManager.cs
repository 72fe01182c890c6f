using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Progression.Records;
using Riftball.Services;

namespace Riftball.Progression;

/// <summary>
/// The score screen after an endless run: takes the run's score, reports it to the leaderboard,
/// sends "gameOver", stores a new high score and shows the score beside the best as it stood
/// before this run. All of it once, on its first frame.
/// </summary>
public sealed class ScoreManager : Component
{
    public const string GameOverEvent = "gameOver";

    public Text? scoreText;
    public Text? bestScoreText;
    public int myScore;
    public int myHighscore;
    /// <summary>The leaderboard the score goes to.</summary>
    public string leaderboardId = GameServiceIds.leaderboard_highscore_leaderboard;

    /// <summary>Whether this screen wrote a new high score.</summary>
    public bool wroteHighscore { get; private set; }

    public override void Start()
    {
        var run = runtime.TryGet<IFinishedRun>();
        myHighscore = LoadHighScore();
        if (run == null)
        {
            // Opened without a run behind it (a tool, --scene): there is nothing to report or store.
            log.Warn("ScoreManager: no finished run to show; showing the best score only");
            myScore = 0;
            Show();
            return;
        }
        myScore = run.score;

        LocalGameServices.FindOrCreate(runtime).ReportScore(myScore, leaderboardId, static _ => { });
        LocalAnalytics.FindOrCreate(runtime).CustomEvent(GameOverEvent, new Dictionary<string, object>
        {
            ["score"] = myScore,
            ["lastDimension"] = run.nameOfLastGameTile,
        });
        if (myScore > myHighscore) SaveNewHighscore();
        // The best label keeps the score stood before this run, also after a new best.
        Show();
        // The achievement check reads the high-score file itself, so it comes after the write.
        runtime.FindFirst<IAchievementCheck>()?.CheckAchievements();
    }

    /// <summary>The stored high score; 0 when there is none (or it cannot be read).</summary>
    public int LoadHighScore() => ProgressionFiles.Store(runtime)?.LoadScore().highscore ?? 0;

    /// <summary>Stores <see cref="myScore"/> as the new high score.</summary>
    public void SaveNewHighscore()
    {
        var store = ProgressionFiles.Store(runtime);
        if (store == null) { log.Warn("ScoreManager: no data folder; the new high score is not kept"); return; }
        wroteHighscore = store.SaveScore(new PlayerDataScore { highscore = myScore });
    }

    private void Show()
    {
        if (scoreText != null) scoreText.text = myScore.ToString(CultureInfo.InvariantCulture);
        if (bestScoreText != null) bestScoreText.text = myHighscore.ToString(CultureInfo.InvariantCulture);
    }
}
