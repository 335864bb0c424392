namespace KelvoChase.Engine.Input;

/// <summary>The kinds of device a player can steer and choose with.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
