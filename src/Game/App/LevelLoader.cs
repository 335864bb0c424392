using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.App;

/// <summary>A button that loads a level in place of the current scene.</summary>
public class LevelLoader : Component
{
    public void LoadLevel(string name) => SceneManager.LoadScene(name);
}
