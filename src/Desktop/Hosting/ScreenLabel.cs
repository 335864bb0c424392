using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.App;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// Where the game is, for the frame-times file: the top state (or the scene, on the title) and
/// the canvas a press at the middle of the screen would reach (the screen or pop-up in front), so a slow frame can be put down to
/// the screen or pop-up that was in front. Both are names the game already holds: reading them
/// allocates nothing.
/// </summary>
public static class ScreenLabel
{
    public static string State() => InterfaceProbe.StateName();

    /// <summary>The canvas in front: the one holding the topmost pointer-catching graphic at the middle, or null.</summary>
    public static string? Screen()
    {
        for (Transform? t = EventSystem.Raycast(Canvas.ScreenSize * 0.5f)?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null)
                return t.SceneObject.Name;
        }

        return null;
    }

}
