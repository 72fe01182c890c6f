namespace Riftball.Services;

/// <summary>
/// Achievement and leaderboard identifiers. A platform issues its own for each; these are the
/// ones of the local platform (<see cref="LocalGameServices"/>), which keys its tables by them.
/// A build for another platform replaces the values, not the names.
/// </summary>
public static class GameServiceIds
{
    public const string achievement_script_kiddy = "achievement_script_kiddy";
    public const string achievement_pickup_range_3 = "achievement_pickup_range_3";
    public const string achievement_20_dimensions = "achievement_20_dimensions";
    public const string achievement_15_dimensions = "achievement_15_dimensions";
    public const string achievement_tailwind = "achievement_tailwind";
    public const string leaderboard_highscore_leaderboard = "leaderboard_highscore_leaderboard";
    public const string achievement_40_dimensions = "achievement_40_dimensions";
    public const string achievement_professional_hacker = "achievement_professional_hacker";
    public const string achievement_25_dimensions = "achievement_25_dimensions";
    public const string achievement_10_dimensions = "achievement_10_dimensions";
    public const string achievement_50_dimensions = "achievement_50_dimensions";
    public const string achievement_30_dimensions = "achievement_30_dimensions";
    public const string achievement_hyperspeed = "achievement_hyperspeed";
    public const string achievement_shrinking_ball = "achievement_shrinking_ball";
    public const string achievement_diamonds_x3 = "achievement_diamonds_x3";
    public const string achievement_diamonds_x2 = "achievement_diamonds_x2";
    public const string achievement_tiny_balls = "achievement_tiny_balls";
    public const string achievement_pickup_range_1 = "achievement_pickup_range_1";
    public const string achievement_5_dimensions = "achievement_5_dimensions";
    public const string achievement_diamonds_x5 = "achievement_diamonds_x5";
    public const string achievement_time_glitch = "achievement_time_glitch";
}
