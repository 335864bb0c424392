using System.Numerics;
using System.Text;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Tests.App;

/// <summary>
/// The interface as a player meets it: buttons found by the words on them among what is on
/// screen, and pressed or dragged through the engine's pointer input, so a button covered by a
/// pop-up cannot be pressed.
/// </summary>
internal static class Ui
{
    /// <summary>The visible buttons whose words (or, for an icon button, its name) are <paramref name="label"/>, or begin with it when none reads exactly that.</summary>
    public static List<Button> Buttons(string label)
    {
        var all = new List<(Button Button, string Label)>();
        var canvases = new List<Canvas>();
        var graphics = new List<Graphic>();
        Canvas.GetLiveCanvases(canvases);
        foreach (Canvas canvas in canvases)
        {
            canvas.CollectGraphics(graphics);
            foreach (Graphic graphic in graphics)
            {
                if (graphic.GetComponent<Button>() is { IsActiveAndEnabled: true } button && all.All(b => b.Button != button))
                    all.Add((button, LabelOf(button)));
            }
        }

        List<Button> exact = all.Where(b => b.Label == label).Select(b => b.Button).ToList();
        return exact.Count > 0 ? exact : all.Where(b => b.Label.StartsWith(label, StringComparison.Ordinal)).Select(b => b.Button).ToList();
    }

    /// <summary>Every text on screen now.</summary>
    public static List<string> Texts()
    {
        var found = new List<string>();
        var canvases = new List<Canvas>();
        var graphics = new List<Graphic>();
        Canvas.GetLiveCanvases(canvases);
        foreach (Canvas canvas in canvases)
        {
            canvas.CollectGraphics(graphics);
            foreach (Graphic graphic in graphics)
            {
                if (graphic is Text { IsActiveAndEnabled: true } text && text.Content.Length > 0)
                    found.Add(text.Content);
            }
        }

        return found;
    }

    /// <summary>Whether a press on the one visible button labelled <paramref name="label"/> would reach it.</summary>
    public static bool CanPress(string label)
    {
        Button button = One(label);
        Vector2 centre = Centre(button.RectTransform!);
        return EventSystem.SelectableOf(EventSystem.Raycast(centre)) == button && button.IsInteractableNow;
    }

    /// <summary>Clicks the visible button labelled <paramref name="label"/>; fails when something covers it.</summary>
    public static void Press(string label)
    {
        Button button = One(label);
        Assert.True(EventSystem.SimulateClick(button), $"the button '{label}' could not be pressed");
    }

    /// <summary>Presses a slider at <paramref name="fraction"/> of its length and lets go.</summary>
    public static void Slide(Slider slider, float fraction)
    {
        Rect r = slider.RectTransform!.GetWorldRect();
        Vector2 at = slider.RectTransform.Canvas!.CanvasToScreen(new Vector2(r.X + r.Width * fraction, r.Center.Y));
        Assert.Same(slider, EventSystem.SelectableOf(EventSystem.Raycast(at)));
        EventSystem.ProcessPointer(at, true);
        EventSystem.ProcessPointer(at, false);
    }

    private static Button One(string label)
    {
        List<Button> found = Buttons(label);
        Assert.True(found.Count == 1, $"{found.Count} visible buttons read '{label}'");
        return found[0];
    }

    private static Vector2 Centre(RectTransform rect) => rect.Canvas!.CanvasToScreen(rect.GetWorldRect().Center);

    private static string LabelOf(Button button)
    {
        var label = new StringBuilder();
        Append(button.Transform, label);
        // An icon button shows no words: it goes by its name.
        return label.Length > 0 ? label.ToString() : button.Name;
    }

    private static void Append(Transform t, StringBuilder label)
    {
        if (!t.SceneObject.ActiveInHierarchy)
            return;
        if (t.SceneObject.GetComponent<Text>() is { IsActiveAndEnabled: true } text && text.Content.Length > 0)
            label.Append(label.Length > 0 ? " " : string.Empty).Append(text.Content);
        for (int i = 0; i < t.ChildCount; i++)
            Append(t.GetChild(i), label);
    }
}
