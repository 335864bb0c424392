using System.Collections;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Services;

/// <summary>A leaderboard display (the short one on the results screen, or the full pop-up); filled once the online board is wired in.</summary>
public class Leaderboard : Component
{
    /// <summary>The player's own line: rank, name, the name field and the score.</summary>
    public HighscoreUI? playerEntry;

    public void Open()
    {
        SceneObject.SetActive(true);
        StartTask(Populate());
    }

    public void Close() => SceneObject.SetActive(false);

    public IEnumerator Populate()
    {
        yield break;
    }
}
