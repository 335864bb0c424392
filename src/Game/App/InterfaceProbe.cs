using System.Numerics;
using System.Text;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.App.Scenes;

namespace KelvoChase.Game.App;

/// <summary>
/// What the interface shows a player now, read from the engine's live canvases: the texts that
/// can be seen and the buttons that can be pressed, in reading order (top to bottom, then
/// left to right). A button counts as pressable only when a press at its centre reaches it:
/// one under a pop-up, its shade or another panel is seen but cannot be pressed. Scripts and
/// end-to-end tests find their way with it; nothing here presses anything.
/// </summary>
public static class InterfaceProbe
{
    /// <summary>
    /// Every visible text on screen, in reading order (button labels included). A text that
    /// something catching the pointer is drawn over, at its centre, is covered and not counted:
    /// a script waiting for a label must not go on while an advertisement or a pop-up hides it.
    /// </summary>
    public static List<string> VisibleTexts()
    {
        List<(Canvas Canvas, Graphic Graphic)> drawn = LiveGraphics().ToList();
        var found = new List<(Rect Rect, string Text)>();
        for (int i = 0; i < drawn.Count; i++)
        {
            (Canvas canvas, Graphic graphic) = drawn[i];
            if (graphic is not Text text || text.Color.A <= 0f)
                continue;
            string content = text.Content;
            if (content.Length == 0 || !OnScreen(canvas, Shown(graphic, graphic.GetWorldRect()), out Rect screen))
                continue;
            if (CoverOf(drawn, i, screen.Center) is null)
                found.Add((screen, content));
        }

        return InReadingOrder(found, static f => f.Rect).Select(static f => f.Text).ToList();
    }

    /// <summary>Every visible button, pressable or not, in reading order.</summary>
    public static List<ProbedButton> Buttons()
    {
        var found = new List<(Rect Rect, ProbedButton Button)>();
        var seen = new HashSet<Button>();
        foreach ((Canvas canvas, Graphic graphic) in LiveGraphics())
        {
            Button? button = graphic.GetComponent<Button>();
            if (button is null || !button.IsActiveAndEnabled || !seen.Add(button))
                continue;
            RectTransform? rect = button.RectTransform;
            if (rect is null || !OnScreen(canvas, Shown(graphic, rect.GetWorldRect()), out Rect screen))
                continue;
            Vector2 centre = screen.Center;
            Graphic? top = EventSystem.Raycast(centre);
            bool reached = EventSystem.SelectableOf(top) == button;
            string? coveredBy = reached ? null : top?.Name ?? "nothing that catches the pointer";
            found.Add((screen, new ProbedButton(button, LabelOf(button), centre, reached && button.IsInteractableNow, coveredBy)));
        }

        return InReadingOrder(found, static f => f.Rect).Select(static f => f.Button).ToList();
    }

    /// <summary>The labels of the buttons a press would reach now, in reading order.</summary>
    public static List<string> PressableLabels() => Buttons().Where(static b => b.Pressable).Select(static b => b.Label).ToList();

    /// <summary>
    /// The <paramref name="nth"/> (from 1, in reading order) pressable button whose label is
    /// <paramref name="label"/>, or else whose label begins with it; null with the reason when
    /// there is none.
    /// </summary>
    public static ProbedButton? FindPressable(string label, int nth, out string? why)
    {
        List<ProbedButton> buttons = Buttons();
        List<ProbedButton> exact = buttons.Where(b => b.Label == label).ToList();
        List<ProbedButton> matches = exact.Count > 0 ? exact : buttons.Where(b => b.Label.StartsWith(label, StringComparison.Ordinal)).ToList();
        List<ProbedButton> pressable = matches.Where(static b => b.Pressable).ToList();
        if (nth >= 1 && nth <= pressable.Count)
        {
            why = null;
            return pressable[nth - 1];
        }

        if (matches.Count == 0)
            why = $"no visible button reads '{label}'";
        else if (pressable.Count == 0)
            why = matches[0] switch
            {
                { CoveredBy: { } cover } => $"the button '{matches[0].Label}' is covered by '{cover}'",
                _ => $"the button '{matches[0].Label}' is not interactable",
            };
        else
            why = $"only {pressable.Count} pressable button(s) read '{label}', not {nth}";
        return null;
    }

    /// <summary>Whether some visible text (or the label of a button nothing covers) contains <paramref name="text"/>.</summary>
    public static bool Shows(string text)
    {
        foreach (string shown in VisibleTexts())
        {
            if (shown.Contains(text, StringComparison.Ordinal))
                return true;
        }

        return Buttons().Any(b => b.CoveredBy is null && b.Label.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// The name of the main scene's top state ("Loadout", "Game", "GameOver"...), or outside
    /// the main scene (the title) the name of the active scene.
    /// </summary>
    public static string StateName()
    {
        if (MainScene.Current is { } main && !main.Manager.IsDestroyed && SceneManager.GetScene(MainScene.k_Name) is not null)
            return main.Manager.topState?.GetName() ?? string.Empty;
        return SceneManager.ActiveScene.Name;
    }

    /// <summary>A button's text: the texts drawn on it, or the name of an icon button that shows none.</summary>
    private static string LabelOf(Button button)
    {
        var label = new StringBuilder();
        AppendTexts(button.Transform, label);
        return label.Length > 0 ? label.ToString() : button.Name;
    }

    private static void AppendTexts(Transform t, StringBuilder label)
    {
        if (!t.SceneObject.ActiveInHierarchy)
            return;
        Text? text = t.SceneObject.GetComponent<Text>();
        if (text is { IsActiveAndEnabled: true } && text.Content.Length > 0)
            label.Append(label.Length > 0 ? " " : string.Empty).Append(text.Content);
        for (int i = 0; i < t.ChildCount; i++)
            AppendTexts(t.GetChild(i), label);
    }

    /// <summary>
    /// The first graphic drawn after the one at <paramref name="index"/> that is seen, catches
    /// the pointer and holds <paramref name="screenPoint"/>, or null. The text's own widget
    /// (the button it labels, its own children) does not cover it.
    /// </summary>
    private static Graphic? CoverOf(List<(Canvas Canvas, Graphic Graphic)> drawn, int index, Vector2 screenPoint)
    {
        Graphic covered = drawn[index].Graphic;
        Selectable? owner = EventSystem.SelectableOf(covered);
        for (int i = index + 1; i < drawn.Count; i++)
        {
            (Canvas canvas, Graphic g) = drawn[i];
            if (!g.RaycastTarget || g.Color.A <= 0f)
                continue;
            Vector2 p = canvas.ScreenToCanvas(screenPoint);
            if (!g.GetWorldRect().Contains(p) || !g.IsInsideClip(p))
                continue;
            if ((owner is not null && EventSystem.SelectableOf(g) == owner) || g.Transform.IsChildOf(covered.Transform))
                continue;
            return g;
        }

        return null;
    }

    private static IEnumerable<(Canvas Canvas, Graphic Graphic)> LiveGraphics()
    {
        var canvases = new List<Canvas>();
        var graphics = new List<Graphic>();
        Canvas.GetLiveCanvases(canvases);
        foreach (Canvas canvas in canvases)
        {
            canvas.CollectGraphics(graphics);
            foreach (Graphic graphic in graphics.ToArray())
            {
                if (graphic.RectTransform is not null)
                    yield return (canvas, graphic);
            }
        }
    }

    /// <summary>The part of a rectangle that a scrolled list's window lets show (all of it outside one).</summary>
    private static Rect Shown(Graphic graphic, Rect rect)
    {
        if (!graphic.TryGetClipRect(out Rect clip))
            return rect;
        Vector2 min = Vector2.Max(rect.Min, clip.Min);
        Vector2 max = Vector2.Max(min, Vector2.Min(rect.Max, clip.Max));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The part of a canvas rectangle that lies on the screen, in screen pixels; false when none does.</summary>
    private static bool OnScreen(Canvas canvas, Rect rect, out Rect screen)
    {
        Vector2 min = Vector2.Max(canvas.CanvasToScreen(rect.Min), Vector2.Zero);
        Vector2 max = Vector2.Min(canvas.CanvasToScreen(rect.Max), Canvas.ScreenSize);
        screen = Rect.FromMinMax(min, max);
        return max.X > min.X && max.Y > min.Y;
    }

    /// <summary>Top to bottom; things whose centres are within half the smaller height of each other make a row, read left to right.</summary>
    private static List<T> InReadingOrder<T>(List<T> items, Func<T, Rect> rectOf)
    {
        List<T> byHeight = items.OrderByDescending(i => rectOf(i).Center.Y).ToList();
        var ordered = new List<T>(items.Count);
        int start = 0;
        while (start < byHeight.Count)
        {
            Rect first = rectOf(byHeight[start]);
            int end = start + 1;
            while (end < byHeight.Count)
            {
                Rect next = rectOf(byHeight[end]);
                if (first.Center.Y - next.Center.Y > MathF.Min(first.Height, next.Height) * 0.5f)
                    break;
                end++;
            }

            ordered.AddRange(byHeight.GetRange(start, end - start).OrderBy(i => rectOf(i).Center.X));
            start = end;
        }

        return ordered;
    }
}
