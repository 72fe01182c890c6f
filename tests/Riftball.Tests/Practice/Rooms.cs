namespace Riftball.Tests.Practice;

/// <summary>
/// Small tiles in content JSON: the borders, the entry portal low on the left facing the wall (an
/// untouched ball, thrown against it, bounces on the spot at about x = -5.5), an exit and what else
/// a test needs. Each decides how a play ends with nobody steering.
/// </summary>
internal static class Rooms
{
    public const string Frame = "Border_Side";

    /// <summary>A room: borders, the entry low on the left facing the wall, the exit and an optional enemy where asked.</summary>
    public static string Room(string name, string exitAt, string? enemyAt = null, string more = "") => $$"""
        {
          "name": "{{name}}", "tag": "Dimension",
          "components": [ {"type": "PortalSpawnHandler", "nextPortal": "@{{name}}/ExitPortal"} ],
          "children": [
            {"template": "{{Frame}}", "position": [-9.5, 0], "name": "Border 1"},
            {"template": "{{Frame}}", "position": [9.5, 0], "name": "Border 2"},
            {"template": "Border_Floor", "position": [0, -15.5], "name": "Border 3"},
            {"template": "Border_Floor", "position": [0, 16.5], "name": "Border 4"},
            {{(enemyAt == null ? "" : $$"""{"template": "Enemy", "position": {{enemyAt}}, "name": "Enemy 1"},""")}}
            {{more}}
            {"template": "EntryPortal", "position": [-7.2, -12], "name": "EntryPortal", "rotation": 180},
            {"template": "ExitPortal", "position": {{exitAt}}, "name": "ExitPortal"},
            {"name": "PortalSpawnPoint 1", "tag": "PortalSpawnPoint", "position": {{exitAt}}}
          ]
        }
        """;

    /// <summary>The exit where the ball bounces: every attempt finishes by itself.</summary>
    public static readonly string SelfFinishing = Room("Trial_Self", "[-5.5, -8]");
    /// <summary>An enemy where the ball bounces, the exit far away.</summary>
    public static readonly string Deadly = Room("Trial_Deadly", "[5, 10]", enemyAt: "[-5.5, -9]");
    /// <summary>Nothing in the way and nothing reached: the countdown runs out.</summary>
    public static readonly string Unreachable = Room("Trial_Far", "[5, 10]");
    /// <summary>The exit low on the right: reached by steering right, never by itself.</summary>
    public static readonly string Open = Room("Proof_Open", "[5, -11]");
    /// <summary>The exit shut in a box of platforms and walls: no route.</summary>
    public static readonly string Boxed = Room("Proof_Boxed", "[5, -4]", more: """
        {"template": "Platform_6", "position": [5, -6.8], "name": "Box 1"},
        {"template": "Platform_6", "position": [5, -1.2], "name": "Box 2"},
        {"template": "Wall_5", "position": [2.4, -4], "name": "Box 3"},
        {"template": "Wall_5", "position": [7.6, -4], "name": "Box 4"},
        """);

}
