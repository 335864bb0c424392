using KelvoChase.Engine.Scene;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Content;

/// <summary>The start scene's button: the first press of a new player is recorded once, then "main" loads.</summary>
public class StartButton : Component
{
    public void StartGame()
    {
        // The title screen comes before the main scene that normally makes the record.
        if (!PlayerData.exists)
            PlayerData.Create();

        if (PlayerData.instance.ftueLevel == 0)
        {
            PlayerData.instance.ftueLevel = 1;
            PlayerData.instance.Save();
            Analytics.Service.FirstInteraction("start_button_pressed");
        }

        SceneManager.LoadScene("main");
    }
}
