using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Content.Interface;

/// <summary>The widgets of one stored score in a leaderboard list.</summary>
public sealed class HighscoreRow : Component
{
    public Text? number;
    public Text? playerName;
    public Text? score;

    /// <summary>"Watch", shown on a line whose run has its replay kept.</summary>
    public Button? watch;

    /// <summary>The kept replay of the line shown, or null.</summary>
    public string? replayPath;

    /// <summary>Shows the line's replay.</summary>
    public void Watch()
    {
        if (replayPath is not null)
            Engine.Hosting.Application.Services.Get<Platform.IReplayViewer>()?.Watch(replayPath);
    }
}
