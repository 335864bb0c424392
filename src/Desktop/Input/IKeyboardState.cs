using Raylib_cs;

namespace KelvoChase.Desktop.Input;

/// <summary>
/// The keyboard as <see cref="InputFeed"/> reads it once a drawn frame: raylib's keys in the
/// window, or the keys an interface script presses.
/// </summary>
public interface IKeyboardState
{
    bool IsDown(KeyboardKey key);

    /// <summary>The key went down since the last reading.</summary>
    bool IsPressed(KeyboardKey key);

    /// <summary>Pressed, or repeating while held (text editing).</summary>
    bool IsPressedOrRepeated(KeyboardKey key);

    /// <summary>The next typed character (a Unicode code point), or 0 when none is left.</summary>
    int NextCharacter();
}
