namespace KelvoChase.Engine.Input;

/// <summary>The rider's moves and the pause, each bound to keys and a gamepad button.</summary>
public enum InputAction
{
    Left,
    Right,
    Jump,
    Slide,
    Pause,
}
