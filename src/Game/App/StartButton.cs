using KelvoChase.Engine.Scene;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.App;

/// <summary>The start scene's button: the first press of a new player is recorded once, then "main" loads.</summary>
public class StartButton : Component
{
    public void StartGame()
    {
        if (PlayerData.instance.ftueLevel == 0)
        {
            PlayerData.instance.ftueLevel = 1;
            PlayerData.instance.Save();
            AnalyticsHook.CustomEvent("first_interaction", new Dictionary<string, object> { ["action_id"] = "start_button_pressed" });
        }

        SceneManager.LoadScene("main");
    }
}
