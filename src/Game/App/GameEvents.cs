/*
 * Wraps two run milestones, a run's start and a level gained, as named custom events whose details
 * go to AnalyticsHook in a string-keyed dictionary.
 */
namespace KelvoChase.Game.App;

/// <summary>The analytics events the run loop reports.</summary>
public static class GameEvents
{
    public static void GameStarted(string theme, string character, string accessory) =>
        AnalyticsHook.CustomEvent("game_start", new Dictionary<string, object> { ["theme"] = theme, ["character"] = character, ["accessory"] = accessory });

    public static void LevelUp(int level) =>
        AnalyticsHook.CustomEvent("level_up", new Dictionary<string, object> { ["level_index"] = level });
}
