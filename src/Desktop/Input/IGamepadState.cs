using Raylib_cs;

namespace KelvoChase.Desktop.Input;

/// <summary>
/// The first gamepad as <see cref="InputFeed"/> reads it once a drawn frame: raylib's, or the
/// buttons an interface script presses.
/// </summary>
public interface IGamepadState
{
    bool IsAvailable { get; }

    /// <summary>The button went down since the last reading.</summary>
    bool IsPressed(GamepadButton button);
}
