using System.Numerics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.UI;

/// <summary>
/// The keyboard's and the gamepad's focus over the interface. Every focusable, interactable
/// widget a press at its centre would reach takes part (so a pop-up's shade leaves only the
/// pop-up's own widgets), in reading order: top to bottom, then left to right. The arrows move
/// the focus to the nearest widget that way, Tab to the next in reading order; Enter presses
/// the focused widget, or the screen's default button when nothing has the focus yet; Escape
/// presses the topmost cancel button. The focus shows only once a key has moved it, and a
/// press of the mouse hides it again.
/// </summary>
public static class UIFocus
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly List<Selectable> Candidates = new();
        internal readonly List<Canvas> Canvases = new();
        internal readonly List<Graphic> Graphics = new();
        internal Selectable? Focused;
        internal bool AutoPicked;
        internal readonly List<Selectable> History = new();
        internal bool IsVisible;
        internal PlacedWidget[] Order = new PlacedWidget[16];
    }

    private static State S => Hosting.EngineInstance.Current.Focus;

    // The focus was put where it is by a new screen, not by the player: a default button that
    // becomes pressable later (a loading screen's main action) still takes it over.

    // Where the player's focus was before: closing a pop-up hands the focus back to the widget
    // that opened it, once that is on top again.
    private const int HistoryLength = 8;

    /// <summary>The focused widget, if it can still be reached.</summary>
    public static Selectable? Focused => S.Focused is { IsDestroyed: false } f && IsCandidate(f) ? f : null;

    /// <summary>The focus is shown (a key or the gamepad moved it last, not the mouse).</summary>
    public static bool IsVisible { get => S.IsVisible; private set => S.IsVisible = value; }

    /// <summary>The widgets the keys can reach now, in reading order.</summary>
    public static IReadOnlyList<Selectable> Candidates()
    {
        Collect();
        return S.Candidates.ToArray();
    }

    /// <summary>Whether some widget can take the focus now (a menu is on screen).</summary>
    public static bool HasCandidates()
    {
        Collect();
        return S.Candidates.Count > 0;
    }

    /// <summary>
    /// Moves the focus; the first move only shows it, on the default widget. False when no widget
    /// can take the focus (the key is left to the game: the arrows steer the rider).
    /// </summary>
    public static bool Navigate(NavigationDirection direction)
    {
        State s = S;
        Collect();
        if (s.Candidates.Count == 0)
            return false;
        Selectable? current = Focused;
        if (current is null || !IsVisible)
        {
            Focus(current ?? DefaultOf(s.Candidates));
            return true;
        }

        if (direction is NavigationDirection.Left or NavigationDirection.Right && current.Adjust(direction == NavigationDirection.Left ? -1 : 1))
            return true;

        int index = s.Candidates.IndexOf(current);
        Selectable? next = direction switch
        {
            NavigationDirection.Next => s.Candidates[(index + 1) % s.Candidates.Count],
            NavigationDirection.Previous => s.Candidates[(index - 1 + s.Candidates.Count) % s.Candidates.Count],
            _ => Nearest(current, direction) ?? ScrollToward(current, direction),
        };
        Focus(next ?? current);
        return true;
    }

    /// <summary>
    /// Enter, Space or A: presses the focused widget, or with nothing focused the screen's
    /// default button (shown focused). False when nothing took the press.
    /// </summary>
    public static bool Submit()
    {
        Collect();
        if (S.Candidates.Count == 0)
            return false;
        Selectable? target = Focused;
        if (target is null || !IsVisible)
        {
            // Nothing shown yet (or the mouse was used last): Enter is the screen's main action.
            Selectable first = DefaultOf(S.Candidates);
            Focus(first is Button { IsDefault: true } ? first : target ?? first);
            if (first is not Button { IsDefault: true })
                return true;
            target = first;
        }

        target.Submit();
        return true;
    }

    /// <summary>Escape or B: presses the topmost reachable cancel button. False when there is none.</summary>
    public static bool Cancel()
    {
        State s = S;
        Collect();
        for (int i = s.Candidates.Count - 1; i >= 0; i--)
        {
            if (s.Candidates[i] is Button button && (button.IsCancel || Button.CancelNames.Contains(button.Name)))
            {
                button.Submit();
                return true;
            }
        }

        return false;
    }

    /// <summary>Puts the focus on a widget and shows it.</summary>
    public static void Focus(Selectable? widget)
    {
        State s = S;
        s.Focused = widget;
        s.AutoPicked = false;
        IsVisible = widget is not null;
        if (widget is null)
            return;
        s.History.Remove(widget);
        s.History.Add(widget);
        if (s.History.Count > HistoryLength)
            s.History.RemoveAt(0);
    }

    /// <summary>The mouse was used: the focus ring goes until a key brings it back.</summary>
    public static void Hide() => IsVisible = false;

    /// <summary>
    /// Once a frame while the focus is shown: a focused widget that went away (its pop-up closed,
    /// another covered it) hands the focus to what is on top now: the widget the player last had
    /// there (the button that opened a pop-up, once it closes), else its default button, else its
    /// first widget, so the next key moves on from there.
    /// </summary>
    public static void Update()
    {
        State s = S;
        if (!IsVisible)
            return;
        Selectable? current = Focused;
        if (current is not null && !(s.AutoPicked && current is not Button { IsDefault: true }))
            return;
        Collect();
        if (s.Candidates.Count == 0)
        {
            s.Focused = null;
            return;
        }

        if (current is null)
        {
            s.History.RemoveAll(static h => h.IsDestroyed);
            for (int i = s.History.Count - 1; i >= 0; i--)
            {
                if (s.Candidates.Contains(s.History[i]))
                {
                    s.Focused = s.History[i];
                    s.AutoPicked = false;
                    return;
                }
            }
        }

        Selectable pick = DefaultOf(s.Candidates);
        if (current is not null && pick == s.Candidates[0] && pick is not Button { IsDefault: true })
            return;
        s.Focused = pick;
        s.AutoPicked = true;
    }

    internal static void Reset()
    {
        State s = S;
        s.Focused = null;
        s.AutoPicked = false;
        s.History.Clear();
        IsVisible = false;
        s.Candidates.Clear();
    }

    private static Selectable DefaultOf(List<Selectable> candidates)
    {
        foreach (Selectable s in candidates)
        {
            if (s is Button { IsDefault: true })
                return s;
        }

        return candidates[0];
    }

    /// <summary>
    /// Up or down off the visible end of a scrolled list: the list scrolls a notch and the focus
    /// moves to what came into view, if anything did.
    /// </summary>
    private static Selectable? ScrollToward(Selectable from, NavigationDirection direction)
    {
        if (direction is not (NavigationDirection.Up or NavigationDirection.Down) || from.GetComponentInParent<ScrollRect>() is not { IsActiveAndEnabled: true } list)
            return null;
        list.Scroll(direction == NavigationDirection.Up ? 1f : -1f);
        Collect();
        return Nearest(from, direction);
    }

    /// <summary>
    /// The nearest candidate whose centre lies that way, preferring those straight ahead over those
    /// off to the side: first among the widgets within 45 degrees of the way, then among any.
    /// </summary>
    private static Selectable? Nearest(Selectable from, NavigationDirection direction)
    {
        Vector2 axis = direction switch
        {
            NavigationDirection.Left => new Vector2(-1f, 0f),
            NavigationDirection.Right => new Vector2(1f, 0f),
            NavigationDirection.Up => new Vector2(0f, 1f),
            _ => new Vector2(0f, -1f),
        };
        return Nearest(from, axis, inCone: true) ?? Nearest(from, axis, inCone: false);
    }

    private static Selectable? Nearest(Selectable from, Vector2 axis, bool inCone)
    {
        Rect a = ScreenRect(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in S.Candidates)
        {
            if (s == from)
                continue;
            Rect b = ScreenRect(s);
            Vector2 d = b.Center - a.Center;
            float along = Vector2.Dot(d, axis);
            // Widgets that overlap along the axis (side by side for up and down) are not that way.
            float reach = axis.X != 0f ? (a.Width + b.Width) * 0.25f : (a.Height + b.Height) * 0.25f;
            if (along <= reach * 0.5f)
                continue;
            float across = MathF.Abs(axis.X != 0f ? d.Y : d.X);
            if (inCone && across > along)
                continue;
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }

    private static Rect ScreenRect(Selectable s)
    {
        RectTransform? rt = s.RectTransform;
        Canvas? canvas = rt?.Canvas;
        if (rt is null || canvas is null)
            return default;
        Rect r = rt.GetWorldRect();
        return Rect.FromMinMax(canvas.CanvasToScreen(r.Min), canvas.CanvasToScreen(r.Max));
    }

    private static bool IsCandidate(Selectable s)
    {
        if (!s.Focusable || !s.IsInteractableNow || s.RectTransform is not { } rt || rt.Canvas is not { } canvas)
            return false;
        Rect r = rt.GetWorldRect();
        if (r.Width <= 0f || r.Height <= 0f)
            return false;
        Vector2 centre = canvas.CanvasToScreen(r.Center);
        Vector2 screen = Canvas.ScreenSize;
        if (centre.X < 0f || centre.Y < 0f || centre.X > screen.X || centre.Y > screen.Y)
            return false;
        return EventSystem.SelectableOf(EventSystem.Raycast(centre)) == s;
    }

    private static void Collect()
    {
        S.Candidates.Clear();
        Canvas.GetLiveCanvases(S.Canvases);
        foreach (Canvas canvas in S.Canvases)
        {
            canvas.CollectGraphics(S.Graphics);
            foreach (Graphic g in S.Graphics)
            {
                Selectable? s = g.GetComponent<Selectable>();
                if (s is null || S.Candidates.Contains(s) || !IsCandidate(s))
                    continue;
                S.Candidates.Add(s);
            }
        }

        SortInReadingOrder();
    }

    /// <summary>Top to bottom; widgets whose centres are within half the smaller height of each other make a row, read left to right.</summary>
    private static void SortInReadingOrder()
    {
        State s = S;
        int count = s.Candidates.Count;
        if (count < 2)
            return;
        // Plain arrays and insertion sorts, stable as the order of collection breaks ties: this
        // runs every frame a menu is up, and generic sorting over tuples would make garbage and
        // stop the first frame to compile it.
        if (s.Order.Length < count)
            s.Order = new PlacedWidget[Math.Max(count, s.Order.Length * 2)];
        PlacedWidget[] items = s.Order;
        for (int i = 0; i < count; i++)
        {
            Selectable widget = s.Candidates[i];
            items[i] = new PlacedWidget(widget, ScreenRect(widget));
        }

        InsertionSort(items, 0, count, byX: false);
        s.Candidates.Clear();
        int start = 0;
        while (start < count)
        {
            Rect first = items[start].Rect;
            int end = start + 1;
            while (end < count && first.Center.Y - items[end].Rect.Center.Y <= MathF.Min(first.Height, items[end].Rect.Height) * 0.5f)
                end++;
            InsertionSort(items, start, end, byX: true);
            for (int i = start; i < end; i++)
                s.Candidates.Add(items[i].Widget);
            start = end;
        }

        Array.Clear(items, 0, count);
    }

    /// <summary>Sorts <paramref name="items"/>[from..to) by centre, left to right, or top to bottom (highest first); equal ones keep their order.</summary>
    private static void InsertionSort(PlacedWidget[] items, int from, int to, bool byX)
    {
        for (int i = from + 1; i < to; i++)
        {
            PlacedWidget item = items[i];
            float key = byX ? item.Rect.Center.X : -item.Rect.Center.Y;
            int j = i - 1;
            while (j >= from && (byX ? items[j].Rect.Center.X : -items[j].Rect.Center.Y) > key)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    /// <summary>A widget with its rectangle on the screen, while the widgets are put in order.</summary>
    internal readonly record struct PlacedWidget(Selectable Widget, Rect Rect);
}
