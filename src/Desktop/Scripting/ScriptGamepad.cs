using KelvoChase.Desktop.Input;
using Raylib_cs;

namespace KelvoChase.Desktop.Scripting;

/// <summary>
/// The gamepad a script presses, read by the <see cref="InputFeed"/> as it reads a real one: a
/// press is seen in one reading. It is there from the first <c>pad</c> step on, until a
/// <c>pad lost</c> step pulls it out.
/// </summary>
public sealed class ScriptGamepad : IGamepadState
{
    private readonly HashSet<GamepadButton> _pressed = new();

    public bool IsAvailable { get; private set; }

    public void Press(GamepadButton button)
    {
        IsAvailable = true;
        _pressed.Add(button);
    }

    public void Connect() => IsAvailable = true;

    public void Disconnect() => IsAvailable = false;

    /// <summary>After a reading: presses are seen once.</summary>
    public void EndReading() => _pressed.Clear();

    public bool IsPressed(GamepadButton button) => IsAvailable && _pressed.Contains(button);
}
