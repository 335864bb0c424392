using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Services;

/// <summary>One line of a leaderboard: rank, name, an editable name field and the score.</summary>
public class HighscoreUI : Component
{
    public string number = string.Empty;
    public string playerName = string.Empty;
    public string inputName = string.Empty;
    public string score = string.Empty;
}
