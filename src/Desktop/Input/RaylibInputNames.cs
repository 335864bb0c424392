using KelvoChase.Engine.Input;
using Raylib_cs;

namespace KelvoChase.Desktop.Input;

/// <summary>Bindings name keys and buttons as raylib's enumerations declare them, letter case included.</summary>
public sealed class RaylibInputNames : IInputNames
{
    // By declared name, not by parsing: a parse also takes numbers and any letter case.
    private static readonly HashSet<string> s_keys = Enum.GetNames<KeyboardKey>().Where(static n => n != nameof(KeyboardKey.Null)).ToHashSet(StringComparer.Ordinal);
    private static readonly HashSet<string> s_buttons = Enum.GetNames<GamepadButton>().Where(static n => n != nameof(GamepadButton.Unknown)).ToHashSet(StringComparer.Ordinal);

    public bool IsKey(string name) => s_keys.Contains(name);

    public bool IsButton(string name) => s_buttons.Contains(name);
}
