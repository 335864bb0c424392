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
    private static readonly List<Canvas> s_canvases = new();
    private static readonly List<Graphic> s_graphics = new();
    private static Selectable? s_hovered;
    private static Selectable? s_pressed;
    private static InputField? s_focused;
    private static bool s_pointerDown;
    private static bool s_pressOnUI;
    private static Vector2 s_pressPoint;

    /// <summary>Screen pixels a press on a button may move before a scrolled list around it takes the drag.</summary>
    public const float DragThreshold = 12f;

    /// <summary>The pointer rests over a graphic that catches it.</summary>
    public static bool IsPointerOverUI { get; private set; }

    /// <summary>The button is held and the press began over the interface.</summary>
    public static bool PressBelongsToUI => s_pointerDown && s_pressOnUI;

    public static Vector2 PointerPosition { get; private set; }

    public static Selectable? Hovered => Live(s_hovered);

    public static InputField? FocusedInputField => s_focused is { IsFocused: true, IsDestroyed: false } ? s_focused : null;

    /// <summary>The topmost live graphic that catches the pointer at a screen point (pixels, y up).</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        Canvas.GetLiveCanvases(s_canvases);
        for (int c = s_canvases.Count - 1; c >= 0; c--)
        {
            Canvas canvas = s_canvases[c];
            Vector2 p = canvas.ScreenToCanvas(screenPoint);
            canvas.CollectGraphics(s_graphics);
            for (int i = s_graphics.Count - 1; i >= 0; i--)
            {
                Graphic g = s_graphics[i];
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
        PointerPosition = screenPoint;
        Graphic? hit = Raycast(screenPoint);
        IsPointerOverUI = hit is not null;
        Selectable? under = SelectableOf(hit);

        if (Live(s_hovered) != under)
        {
            if (s_hovered is not null)
                s_hovered.IsHovered = false;
            s_hovered = under;
            if (under is not null)
                under.IsHovered = true;
        }

        if (buttonDown && !s_pointerDown)
            Press(hit, under, screenPoint);
        else if (buttonDown)
            DragPressed(screenPoint);
        else if (s_pointerDown)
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
        if (scroll is not { IsActiveAndEnabled: true })
            return false;
        scroll.Scroll(notches);
        return true;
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
            s_focused = null;
            field.EndEdit();
            return;
        }

        field.ApplyKey(key);
    }

    /// <summary>Forgets hover, press and focus (a reset engine).</summary>
    public static void Reset()
    {
        s_hovered = null;
        s_pressed = null;
        s_focused = null;
        s_pointerDown = false;
        s_pressOnUI = false;
        IsPointerOverUI = false;
        s_canvases.Clear();
        s_graphics.Clear();
    }

    private static void Press(Graphic? hit, Selectable? under, Vector2 screenPoint)
    {
        s_pointerDown = true;
        s_pressOnUI = hit is not null;
        s_pressPoint = screenPoint;

        InputField? focused = FocusedInputField;
        if (focused is not null && focused != under)
        {
            s_focused = null;
            focused.EndEdit();
        }

        if (under is null || !under.IsInteractableNow)
        {
            s_pressed = null;
            return;
        }

        s_pressed = under;
        under.IsPressed = true;
        if (under is InputField field)
        {
            s_focused = field;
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
        Selectable? pressed = Live(s_pressed);
        if (pressed is not null and not ScrollRect && Vector2.Distance(screenPoint, s_pressPoint) > DragThreshold
            && pressed.Transform.Parent?.SceneObject.GetComponentInParent<ScrollRect>() is { IsActiveAndEnabled: true } scroll)
        {
            pressed.IsPressed = false;
            s_pressed = scroll;
            scroll.IsPressed = true;
            scroll.PointerDown(s_pressPoint);
            pressed = scroll;
        }

        pressed?.Drag(screenPoint);
    }

    private static void Release(Selectable? under)
    {
        s_pointerDown = false;
        Selectable? pressed = Live(s_pressed);
        s_pressed = null;
        if (pressed is null)
            return;
        pressed.IsPressed = false;
        if (pressed == under && pressed.IsInteractableNow)
            pressed.Click();
    }

    private static T? Live<T>(T? s) where T : Selectable => s is { IsDestroyed: false, IsActiveAndEnabled: true } ? s : null;
}
