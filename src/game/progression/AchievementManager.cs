using Riftball.Engine;
using Riftball.Services;

namespace Riftball.Progression;

/// <summary>
/// Checks the achievement ladders after each endless run and each ability bought: the high-score
/// steps (each tested only once the one before it is reached) and the five ability ladders (all
/// tested), reporting every reached step again at every check. Does nothing while signed out;
/// steps reached meanwhile are reported at the first check after a sign-in.
/// </summary>
public sealed class AchievementManager : Component, IAchievementCheck
{
    /// <summary>The high score as last read from "/scoreInfo.dat".</summary>
    public int myHighscore;

    /// <summary>Whether this copy is the session's (later copies remove themselves).</summary>
    public bool isInstance => runtime.TryGet<AchievementManager>() == this;

    /// <summary>One rung of a ladder: the value to reach (with >=) and the achievement it unlocks.</summary>
    public readonly record struct Step(float threshold, string achievementId);

    public static readonly Step[] ScoreLadder =
    {
        new(5, GameServiceIds.achievement_5_dimensions), new(10, GameServiceIds.achievement_10_dimensions),
        new(15, GameServiceIds.achievement_15_dimensions), new(20, GameServiceIds.achievement_20_dimensions),
        new(25, GameServiceIds.achievement_25_dimensions), new(30, GameServiceIds.achievement_30_dimensions),
        new(40, GameServiceIds.achievement_40_dimensions), new(50, GameServiceIds.achievement_50_dimensions),
    };

    /// <summary>The ability ladders, by the ability kind they read (numbered as <see cref="Ability"/>'s kinds).</summary>
    public static readonly (int kind, Step step)[] AbilityLadders =
    {
        (Ability.BonusSpeed, new(2f, GameServiceIds.achievement_tailwind)),
        (Ability.BonusSpeed, new(8f, GameServiceIds.achievement_hyperspeed)),
        (Ability.BonusScale, new(0.15f, GameServiceIds.achievement_shrinking_ball)),
        (Ability.BonusScale, new(0.5f, GameServiceIds.achievement_tiny_balls)),
        (Ability.BonusTime, new(0.5f, GameServiceIds.achievement_time_glitch)),
        (Ability.BonusTime, new(1f, GameServiceIds.achievement_script_kiddy)),
        (Ability.BonusTime, new(2f, GameServiceIds.achievement_professional_hacker)),
        (Ability.BonusScore, new(2f, GameServiceIds.achievement_diamonds_x2)),
        (Ability.BonusScore, new(3f, GameServiceIds.achievement_diamonds_x3)),
        (Ability.BonusScore, new(5f, GameServiceIds.achievement_diamonds_x5)),
        (Ability.BonusDiamondRange, new(1f, GameServiceIds.achievement_pickup_range_1)),
        (Ability.BonusDiamondRange, new(2f, GameServiceIds.achievement_pickup_range_3)),
    };

    /// <summary>How the achievements read on the platform's screen, in the order it lists them.</summary>
    public static readonly IReadOnlyList<AchievementInfo> Catalog = new AchievementInfo[]
    {
        new(GameServiceIds.achievement_5_dimensions, "First steps", "Complete 5 dimensions in one run", AchievementIcon.Portal),
        new(GameServiceIds.achievement_10_dimensions, "Portal hopper", "Complete 10 dimensions in one run", AchievementIcon.Portal),
        new(GameServiceIds.achievement_15_dimensions, "Rift runner", "Complete 15 dimensions in one run", AchievementIcon.Portal),
        new(GameServiceIds.achievement_20_dimensions, "Dimension walker", "Complete 20 dimensions in one run", AchievementIcon.Portal),
        new(GameServiceIds.achievement_25_dimensions, "Quarter century", "Complete 25 dimensions in one run", AchievementIcon.Portal),
        new(GameServiceIds.achievement_30_dimensions, "Thirty rifts", "Complete 30 dimensions in one run", AchievementIcon.Portal),
        new(GameServiceIds.achievement_40_dimensions, "Rift master", "Complete 40 dimensions in one run", AchievementIcon.Portal),
        new(GameServiceIds.achievement_50_dimensions, "Beyond the rift", "Complete 50 dimensions in one run", AchievementIcon.Portal),
        new(GameServiceIds.achievement_tailwind, "Tailwind", "Raise the top speed by 2", AchievementIcon.Speed),
        new(GameServiceIds.achievement_hyperspeed, "Hyperspeed", "Raise the top speed by 8", AchievementIcon.Speed),
        new(GameServiceIds.achievement_shrinking_ball, "Shrinking ball", "Make the ball 15 % smaller", AchievementIcon.Shrink),
        new(GameServiceIds.achievement_tiny_balls, "Tiny balls", "Make the ball half its size", AchievementIcon.Shrink),
        new(GameServiceIds.achievement_time_glitch, "Time glitch", "Add half a second to every countdown", AchievementIcon.Clock),
        new(GameServiceIds.achievement_script_kiddy, "Script kiddy", "Add a second to every countdown", AchievementIcon.Clock),
        new(GameServiceIds.achievement_professional_hacker, "Professional hacker", "Add two seconds to every countdown", AchievementIcon.Clock),
        new(GameServiceIds.achievement_diamonds_x2, "Double diamonds", "Pick up diamonds twice over", AchievementIcon.Diamond),
        new(GameServiceIds.achievement_diamonds_x3, "Triple diamonds", "Pick up diamonds three times over", AchievementIcon.Diamond),
        new(GameServiceIds.achievement_diamonds_x5, "Diamond rain", "Pick up diamonds five times over", AchievementIcon.Diamond),
        new(GameServiceIds.achievement_pickup_range_1, "Reach out", "Collect diamonds with the pickup range", AchievementIcon.Range),
        new(GameServiceIds.achievement_pickup_range_3, "Long arms", "Double the pickup range", AchievementIcon.Range),
    };

    private IGameServices? _platform;
    private IGameServices platform => _platform ??= runtime.FindFirst<IGameServices>() ?? LocalGameServices.FindOrCreate(runtime);

    public static AchievementManager? Instance(Runtime runtime) => runtime.TryGet<AchievementManager>();

    public override void OnDestroy() => runtime.Unregister(this);

    public override void Start()
    {
        var live = Instance(runtime);
        if (live != null && live != this)
        {
            // Only this component goes: the object may carry other things.
            Destroy(this);
            return;
        }
        runtime.Register(this);
        runtime.DontDestroyOnLoad(gameObject);
        runtime.FindFirst<IAchievementCatalog>()?.DefineAchievements(Catalog);
    }

    public void LoadHighscore() => myHighscore = ProgressionFiles.Store(runtime)?.LoadScore().highscore ?? 0;

    public void CheckAchievements()
    {
        // A copy that came with a newly loaded scene leaves the check to the session's manager.
        if (!isInstance && Instance(runtime) is { } live) { live.CheckAchievements(); return; }
        if (!platform.isSignedIn) return;
        LoadHighscore();
        foreach (var step in ScoreLadder)
        {
            if (myHighscore < step.threshold) break;
            platform.ReportProgress(step.achievementId, 100.0, null);
        }
        var ability = Abilities();
        foreach (var (kind, step) in AbilityLadders)
            if (ability.Get(kind) >= step.threshold) platform.ReportProgress(step.achievementId, 100.0, null);
    }

    /// <summary>
    /// The scene's ability manager's values; where the scene has none (the score screen), the
    /// stored record, so the ladders see what the player bought rather than the starting values.
    /// </summary>
    private Ability Abilities()
    {
        var manager = AbilityManager.For(runtime);
        if (manager != null) return manager.myAbility;
        var stored = new Ability();
        stored.LoadAbility(ProgressionFiles.Store(runtime));
        return stored;
    }
}
