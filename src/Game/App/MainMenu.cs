using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.App;

/// <summary>A button that loads a scene in place of the current one.</summary>
public class MainMenu : Component
{
    public void LoadScene(string name) => SceneManager.LoadScene(name);
}
