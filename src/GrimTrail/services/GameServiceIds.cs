namespace GrimTrail.Services;

/// <summary>The games service's identifiers of our achievements and leaderboard (service configuration).</summary>
public static class GameServiceIds
{
    public const string achievement_first_blood = "achievement_first_blood";
    public const string achievement_killed_100_zombies = "achievement_killed_100_zombies";
    public const string achievement_killed_500_zombies = "achievement_killed_500_zombies";
    public const string achievement_story_mode = "achievement_story_mode";
    public const string achievement_level_1 = "achievement_level_1";
    public const string achievement_level_2 = "achievement_level_2";
    public const string achievement_level_3 = "achievement_level_3";
    public const string achievement_level_4 = "achievement_level_4";
    public const string achievement_level_5 = "achievement_level_5";
    public const string achievement_level_6 = "achievement_level_6";
    public const string achievement_level_7 = "achievement_level_7";
    public const string achievement_level_8 = "achievement_level_8";
    public const string achievement_racing_mode = "achievement_racing_mode";
    public const string leaderboard_grimtrail_leader_board = "leaderboard_grimtrail_leader_board";

    /// <summary>Every achievement the game reports, and whether it is reported in steps (incremental).</summary>
    public static readonly IReadOnlyList<(string Id, bool Incremental)> Reported =
    [
        (achievement_first_blood, false),
        (achievement_killed_100_zombies, false),
        (achievement_killed_500_zombies, false),
        (achievement_story_mode, true),
        (achievement_level_1, false),
        (achievement_level_2, false),
        (achievement_level_3, false),
        (achievement_level_4, false),
        (achievement_level_5, false),
        (achievement_level_6, false),
        (achievement_level_7, false),
        (achievement_level_8, false),
        (achievement_racing_mode, true),
    ];

    /// <summary>The leaderboards the game reports to.</summary>
    public static readonly IReadOnlyList<string> Leaderboards = [leaderboard_grimtrail_leader_board];

    /// <summary>The achievement for completing the level of car <paramref name="car"/> (0 to 7), or null.</summary>
    public static string? LevelAchievement(int car) => car switch
    {
        0 => achievement_level_1,
        1 => achievement_level_2,
        2 => achievement_level_3,
        3 => achievement_level_4,
        4 => achievement_level_5,
        5 => achievement_level_6,
        6 => achievement_level_7,
        7 => achievement_level_8,
        _ => null,
    };

    /// <summary>The kill achievement reached at a lifetime kill count, or null for any other count.</summary>
    public static string? KillAchievement(int killed) => killed switch
    {
        1 => achievement_first_blood,
        100 => achievement_killed_100_zombies,
        500 => achievement_killed_500_zombies,
        _ => null,
    };
}
