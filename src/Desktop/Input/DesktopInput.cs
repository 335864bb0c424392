using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using Raylib_cs;

namespace KelvoChase.Desktop.Input;

/// <summary>
/// Reads the mouse, keyboard and gamepad once per drawn frame and hands the reading to the
/// engine through an <see cref="InputFeed"/>; keeps the cursor a hand over what can be pressed.
/// A gamepad pulled out mid-run pauses it, as losing the window's focus does.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    private readonly X11ClickWatcher _clicks = new();
    private readonly InputFeed _feed = new();
    private readonly RaylibKeyboard _keyboard = new();
    private readonly RaylibGamepad _pad = new();
    private bool _handCursor;

    public DesktopInput() => _feed.GamepadLost += PauseForLostGamepad;

    /// <summary>One reading of the devices, at the start of a drawn frame.</summary>
    public void Sample(int width, int height)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A press and its release that reached raylib in one poll left no trace there; the
        // server's own events still show them, and together they are a whole click.
        (int presses, int releases) = _clicks.Drain();
        bool tapped = presses > 0 && releases > 0 && !down && Raylib.IsWindowFocused() && mouse.X >= 0f && mouse.Y >= 0f && mouse.X < width && mouse.Y < height
            && !Raylib.IsMouseButtonPressed(MouseButton.Left) && !Raylib.IsMouseButtonReleased(MouseButton.Left);
        _feed.Sample(new Vector2(width, height), pointer, down, _keyboard, _pad, Raylib.GetMouseWheelMove(), tapped);
        UpdateCursor();
    }

    /// <summary>Sets the touches and keys for the next engine step.</summary>
    public void BeforeStep() => _feed.BeforeStep();

    /// <summary>The window lost the focus: let go of everything held.</summary>
    public void Release() => _feed.Release();

    /// <summary>The game pauses a run on losing the focus; a lost gamepad is told to it the same way.</summary>
    public static void PauseForLostGamepad()
    {
        Runtime.NotifyApplicationPause(true);
        Runtime.NotifyApplicationPause(false);
    }

    public void Dispose() => _clicks.Dispose();

    private void UpdateCursor()
    {
        bool hand = EventSystem.Hovered is { IsInteractableNow: true };
        if (hand == _handCursor)
            return;
        _handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }
}
