using System.Numerics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.UI;

/// <summary>
/// Routes the pointer to the interface. The host calls <see cref="ProcessPointer"/> once per
/// frame with the pointer in screen pixels (y up) and whether the button is held; the topmost
/// graphic under it that catches the pointer decides what is hit (canvases by sort order,
/// later siblings over earlier ones). A click is a press and a release over the same widget.
/// A press that starts over the interface belongs to it for its whole length
/// (<see cref="PressBelongsToUI"/>), so the host never also turns it into a touch.
/// </summary>
public static class EventSystem
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly List<Canvas> Canvases = new();
        internal readonly List<Graphic> Graphics = new();
        internal Selectable? Hovered;
        internal Selectable? Pressed;
        internal InputField? Focused;
        internal bool PointerDown;
        internal bool PressOnUI;
        internal Vector2 PressPoint;
        internal bool IsPointerOverUI;
        internal Vector2 PointerPosition;
    }

    private static State S => Hosting.EngineInstance.Current.Events;

    /// <summary>Screen pixels a press on a button may move before a scrolled list around it takes the drag.</summary>
    public const float DragThreshold = 12f;

    /// <summary>The pointer rests over a graphic that catches it.</summary>
    public static bool IsPointerOverUI { get => S.IsPointerOverUI; private set => S.IsPointerOverUI = value; }

    /// <summary>The button is held and the press began over the interface.</summary>
    public static bool PressBelongsToUI => S.PointerDown && S.PressOnUI;

    public static Vector2 PointerPosition { get => S.PointerPosition; private set => S.PointerPosition = value; }

    public static Selectable? Hovered => Live(S.Hovered);

    public static InputField? FocusedInputField => S.Focused is { IsFocused: true, IsDestroyed: false } ? S.Focused : null;

    /// <summary>The topmost live graphic that catches the pointer at a screen point (pixels, y up).</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        State s = S;
        Canvas.GetLiveCanvases(s.Canvases);
        for (int c = s.Canvases.Count - 1; c >= 0; c--)
        {
            Canvas canvas = s.Canvases[c];
            Vector2 p = canvas.ScreenToCanvas(screenPoint);
            canvas.CollectGraphics(s.Graphics);
            for (int i = s.Graphics.Count - 1; i >= 0; i--)
            {
                Graphic g = s.Graphics[i];
                if (g.RaycastTarget && g.RectTransform is not null && g.GetWorldRect().Contains(p) && g.IsInsideClip(p))
                    return g;
            }
        }

        return null;
    }

    /// <summary>The widget a hit graphic belongs to: the nearest live selectable on it or above it.</summary>
    public static Selectable? SelectableOf(Graphic? graphic)
    {
        if (graphic is null)
            return null;
        Transform? t = graphic.Transform;
        while (t is not null)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable s && s.IsActiveAndEnabled)
                    return s;
            }

            if (t.SceneObject.GetComponent<Canvas>() is not null)
                return null;
            t = t.Parent;
        }

        return null;
    }

    /// <summary>One frame of pointer input: position in screen pixels (y up) and whether the button is held.</summary>
    public static void ProcessPointer(Vector2 screenPoint, bool buttonDown)
    {
        State s = S;
        PointerPosition = screenPoint;
        Graphic? hit = Raycast(screenPoint);
        IsPointerOverUI = hit is not null;
        Selectable? under = SelectableOf(hit);

        if (Live(s.Hovered) != under)
        {
            if (s.Hovered is not null)
                s.Hovered.IsHovered = false;
            s.Hovered = under;
            if (under is not null)
                under.IsHovered = true;
        }

        if (buttonDown && !s.PointerDown)
            Press(hit, under, screenPoint);
        else if (buttonDown)
            DragPressed(screenPoint);
        else if (s.PointerDown)
            Release(under);
    }

    /// <summary>
    /// One turn of the mouse wheel (notches, positive away from the player) at a screen point:
    /// the scrolled list under the pointer moves. False when there is none there.
    /// </summary>
    public static bool ProcessScroll(Vector2 screenPoint, float notches)
    {
        if (notches == 0f)
            return false;
        Graphic? hit = Raycast(screenPoint);
        ScrollRect? scroll = hit?.GetComponentInParent<ScrollRect>();
        if (scroll is { IsActiveAndEnabled: true })
        {
            scroll.Scroll(notches);
            return true;
        }

        // Content that scrolls itself (a long text moved by lines) takes the wheel the same way.
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            foreach (Component c in t.SceneObject.Components)
            {
                if (c is IScrollHandler handler && c.IsActiveAndEnabled)
                {
                    handler.OnScroll(notches);
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Clicks a widget the way the pointer would, at the centre of its rectangle. False if something else took the click.</summary>
    public static bool SimulateClick(Selectable widget)
    {
        RectTransform? rt = widget.RectTransform;
        Canvas? canvas = rt?.Canvas;
        if (rt is null || canvas is null)
            return false;
        Vector2 point = canvas.CanvasToScreen(rt.GetWorldRect().Center);
        bool reached = SelectableOf(Raycast(point)) == widget && widget.IsInteractableNow;
        ProcessPointer(point, true);
        ProcessPointer(point, false);
        return reached;
    }

    /// <summary>Starts editing a field from the keys (Enter on a focused field), as a press on it would.</summary>
    internal static void BeginEditing(InputField field)
    {
        if (!field.IsInteractableNow)
            return;
        S.Focused = field;
        field.Focus();
    }

    /// <summary>A typed character (a Unicode code point) for the focused input field.</summary>
    public static void SubmitCharacter(int codepoint) => FocusedInputField?.Insert(codepoint);

    public static void SubmitText(string text)
    {
        foreach (System.Text.Rune r in text.EnumerateRunes())
            SubmitCharacter(r.Value);
    }

    public static void SubmitKey(EditKey key)
    {
        InputField? field = FocusedInputField;
        if (field is null)
            return;
        if (key is EditKey.Submit or EditKey.Cancel)
        {
            S.Focused = null;
            field.EndEdit();
            return;
        }

        field.ApplyKey(key);
    }

    /// <summary>Forgets hover, press and focus (a reset engine).</summary>
    public static void Reset()
    {
        State s = S;
        s.Hovered = null;
        s.Pressed = null;
        s.Focused = null;
        s.PointerDown = false;
        s.PressOnUI = false;
        IsPointerOverUI = false;
        s.Canvases.Clear();
        s.Graphics.Clear();
        UIFocus.Reset();
    }

    private static void Press(Graphic? hit, Selectable? under, Vector2 screenPoint)
    {
        State s = S;
        s.PointerDown = true;
        s.PressOnUI = hit is not null;
        s.PressPoint = screenPoint;

        InputField? focused = FocusedInputField;
        if (focused is not null && focused != under)
        {
            s.Focused = null;
            focused.EndEdit();
        }

        if (under is null || !under.IsInteractableNow)
        {
            s.Pressed = null;
            return;
        }

        s.Pressed = under;
        under.IsPressed = true;
        if (under is InputField field)
        {
            s.Focused = field;
            field.Focus();
        }

        under.PointerDown(screenPoint);
    }

    /// <summary>
    /// A held press moves. A press that began on a button inside a scrolled list becomes a drag
    /// of the list once it has moved far enough, and the button is let go without a click.
    /// </summary>
    private static void DragPressed(Vector2 screenPoint)
    {
        State s = S;
        Selectable? pressed = Live(s.Pressed);
        if (pressed is not null and not ScrollRect && Vector2.Distance(screenPoint, s.PressPoint) > DragThreshold
            && pressed.Transform.Parent?.SceneObject.GetComponentInParent<ScrollRect>() is { IsActiveAndEnabled: true } scroll)
        {
            pressed.IsPressed = false;
            s.Pressed = scroll;
            scroll.IsPressed = true;
            scroll.PointerDown(s.PressPoint);
            pressed = scroll;
        }

        pressed?.Drag(screenPoint);
    }

    private static void Release(Selectable? under)
    {
        State s = S;
        s.PointerDown = false;
        Selectable? pressed = Live(s.Pressed);
        s.Pressed = null;
        if (pressed is null)
            return;
        pressed.IsPressed = false;
        if (pressed == under && pressed.IsInteractableNow)
            pressed.Click();
    }

    private static T? Live<T>(T? s) where T : Selectable => s is { IsDestroyed: false, IsActiveAndEnabled: true } ? s : null;
}
