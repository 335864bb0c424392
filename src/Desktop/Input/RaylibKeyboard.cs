/*
 * Passes each key query straight to raylib, keeping no state itself.
 */
using Raylib_cs;

namespace KelvoChase.Desktop.Input;

/// <summary>The window's keyboard.</summary>
public sealed class RaylibKeyboard : IKeyboardState
{
    public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool IsPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);

    public bool IsPressedOrRepeated(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    /// <summary>
    /// Each call removes one character from raylib's queue; 0 means it is empty.
    /// </summary>
    public int NextCharacter() => Raylib.GetCharPressed();
}
