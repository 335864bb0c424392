using System.Numerics;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.UI;
using Raylib_cs;

namespace KelvoChase.Desktop.Input;

/// <summary>
/// Reads the mouse, keyboard and gamepad once per drawn frame and hands the reading to the
/// engine through an <see cref="InputFeed"/>; keeps the cursor a hand over what can be pressed.
/// </summary>
public sealed class DesktopInput
{
    private static readonly (GamepadButton Button, Vector2 Direction)[] s_padButtons =
    {
        (GamepadButton.LeftFaceLeft, new Vector2(-1f, 0f)), (GamepadButton.LeftFaceRight, new Vector2(1f, 0f)),
        (GamepadButton.LeftFaceUp, new Vector2(0f, 1f)), (GamepadButton.LeftFaceDown, new Vector2(0f, -1f)),
    };

    private readonly InputFeed _feed = new();
    private readonly RaylibKeyboard _keyboard = new();
    private bool _handCursor;

    /// <summary>One reading of the devices, at the start of a drawn frame.</summary>
    public void Sample(int width, int height)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        _feed.Sample(new Vector2(width, height), pointer, Raylib.IsMouseButtonDown(MouseButton.Left), _keyboard);
        EventSystem.ProcessScroll(pointer, Raylib.GetMouseWheelMove());
        UpdateCursor();

        if (EventSystem.FocusedInputField is null && Raylib.IsGamepadAvailable(0))
        {
            foreach ((GamepadButton button, Vector2 direction) in s_padButtons)
            {
                if (Raylib.IsGamepadButtonPressed(0, button))
                    _feed.RequestSwipe(direction);
            }

            if (Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight))
                _feed.Press(GameKey.Escape);
        }
    }

    /// <summary>Sets the touches and keys for the next engine step.</summary>
    public void BeforeStep() => _feed.BeforeStep();

    /// <summary>The window lost the focus: let go of everything held.</summary>
    public void Release() => _feed.Release();

    private void UpdateCursor()
    {
        bool hand = EventSystem.Hovered is { IsInteractableNow: true };
        if (hand == _handCursor)
            return;
        _handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }
}
