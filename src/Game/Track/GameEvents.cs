/*
 * Passes run events to the analytics service: a run's start as three named values under fixed
 * keys, a new level as its bare number.
 */
using KelvoChase.Game.Platform;

namespace KelvoChase.Game.Track;

/// <summary>The analytics events the run loop reports.</summary>
public static class GameEvents
{
    public static void GameStarted(string theme, string character, string accessory) =>
        Analytics.Service.GameStart(new Dictionary<string, object?> { ["theme"] = theme, ["character"] = character, ["accessory"] = accessory });

    public static void LevelUp(int level) => Analytics.Service.LevelUp(level);
}
