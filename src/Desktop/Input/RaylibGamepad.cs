/*
 * Passes each query straight to raylib for gamepad index 0, keeping no state itself.
 */
using Raylib_cs;

namespace KelvoChase.Desktop.Input;

/// <summary>The window's first gamepad.</summary>
public sealed class RaylibGamepad : IGamepadState
{
    public bool IsAvailable => Raylib.IsGamepadAvailable(0);

    public bool IsPressed(GamepadButton button) => Raylib.IsGamepadButtonPressed(0, button);
}
