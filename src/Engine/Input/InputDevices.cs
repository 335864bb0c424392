using KelvoChase.Engine.Hosting;

namespace KelvoChase.Engine.Input;

/// <summary>
/// The device the player pressed something on last, so a prompt can name the keys or buttons
/// in the player's hands rather than a gesture made with another device. The host sets it as
/// the presses come in; until then it is the pointer.
/// </summary>
public static class InputDevices
{
    private sealed class State
    {
        public InputDevice LastUsed = InputDevice.Pointer;
    }

    public static InputDevice LastUsed
    {
        get => EngineInstance.Current.Local<State>().LastUsed;
        set => EngineInstance.Current.Local<State>().LastUsed = value;
    }
}
