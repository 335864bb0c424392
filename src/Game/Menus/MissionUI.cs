using System.Collections;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Menus;

/// <summary>The mission board; its rows and claims arrive with the menus.</summary>
public class MissionUI : Component
{
    public IEnumerator Open()
    {
        SceneObject.SetActive(true);
        yield break;
    }

    public void Close() => SceneObject.SetActive(false);
}
