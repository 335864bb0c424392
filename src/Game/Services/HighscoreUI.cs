using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Services;

/// <summary>One line of a leaderboard: rank, name, an editable name field and the score.</summary>
public class HighscoreUI : Component
{
    public string number = string.Empty;
    public string playerName = string.Empty;
    public string inputName = string.Empty;
    public string score = string.Empty;

    /// <summary>This line is the player's own run of this session, as the list has it.</summary>
    public bool isPlayer;
}
