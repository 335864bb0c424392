using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.App;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// Where the game is, for the frame-times file: the top state (or the scene, on the title) and
/// the canvas a press at the middle of the screen would reach (the screen or pop-up in front), so a slow frame can be put down to
/// the screen or pop-up that was in front. While a scene is built behind the one shown, the
/// state reads both, as "start>main", so the frames of a build stand apart from the screen's
/// own. Both are names the game already holds: reading them allocates nothing (a build's label
/// is made once).
/// </summary>
public static class ScreenLabel
{
    private static readonly Dictionary<(string, string), string> s_buildingLabels = new();

    public static string State()
    {
        string shown = InterfaceProbe.StateName();
        if (SceneManager.IncomingScene is not { } incoming)
            return shown;
        lock (s_buildingLabels)
        {
            if (!s_buildingLabels.TryGetValue((shown, incoming.Name), out string? label))
            {
                label = shown + ">" + incoming.Name;
                s_buildingLabels.Add((shown, incoming.Name), label);
            }

            return label;
        }
    }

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
