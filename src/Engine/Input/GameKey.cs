namespace KelvoChase.Engine.Input;

/// <summary>Keys the game itself may bind (moving is done through touches, even on a keyboard).</summary>
public enum GameKey
{
    Escape,
    Enter,
    Space,
    Backspace,
}
