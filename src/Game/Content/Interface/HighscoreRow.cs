using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Content.Interface;

/// <summary>The widgets of one stored score in a leaderboard list.</summary>
public sealed class HighscoreRow : Component
{
    public Text? number;
    public Text? playerName;
    public Text? score;
}
