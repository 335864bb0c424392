/*
 * Puts the engine into a known state before each test and gives the test classes short ways to
 * build canvases, placed elements and buttons. xUnit makes a new instance of a test class for each
 * test, so the constructor runs every time and resets static state such as the log history and the
 * screen size, which a test may then change. The helpers build on each other: a button is an
 * element with an image added.
 */
using System.Numerics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Engine.Tests;

/// <summary>A clean engine with helpers that build small interface trees.</summary>
public abstract class UIFixture
{
    protected UIFixture()
    {
        KelvoChase.Engine.Hosting.EngineInstance.Start();
        Log.EchoToConsole = false;
        Log.ClearHistory();
        Canvas.ScreenSize = new Vector2(1280f, 720f);
    }

    protected static Canvas NewCanvas(int sortOrder = 0)
    {
        var obj = new SceneObject("Canvas");
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.AddComponent<RectTransform>().Fill();
        return canvas;
    }

    protected static RectTransform Element(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
    }

    protected static Button NewButton(Component parent, string name, Vector2 position, Vector2 size)
    {
        // Anchor and pivot are both the bottom-left corner, so position is the button's own bottom
        // left, measured from its parent's.
        RectTransform rt = Element(parent, name, new Vector2(0f, 0f), position, size, Vector2.Zero);
        rt.SceneObject.AddComponent<Image>().Color = Color.White;
        return rt.SceneObject.AddComponent<Button>();
    }

    /// <summary>A press and a release at a point in screen pixels (y up).</summary>
    protected static void ClickAt(Vector2 point)
    {
        EventSystem.ProcessPointer(point, true);
        EventSystem.ProcessPointer(point, false);
    }
}
