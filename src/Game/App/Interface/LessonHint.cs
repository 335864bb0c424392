using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Settings;

namespace KelvoChase.Game.App.Interface;

/// <summary>
/// The line under a tutorial lesson's swipe that names the same move on the device the player
/// used last: the bound keys on a keyboard, the bound buttons on a gamepad, a drag with the
/// mouse. It follows the device and the bindings while the lesson is up.
/// </summary>
public sealed class LessonHint : Component
{
    public Text? hint;
    public InputAction[] actions = Array.Empty<InputAction>();

    private InputDevice? m_Device;

    protected override void OnEnable() => m_Device = null;

    protected override void Update()
    {
        // The bindings cannot change while a lesson is up: only a new device rewords it.
        InputDevice device = InputDevices.LastUsed;
        if (hint is null || device == m_Device)
            return;
        m_Device = device;
        hint.Content = Words(device, Application.Services.Get<InputBindings<InputAction>>() ?? RiderBindings.CreateDefaults(), actions);
    }

    /// <summary>The hint for a device: "or press Left arrow / Right arrow", "or press D-pad up", "or drag with the mouse".</summary>
    public static string Words(InputDevice device, InputBindings<InputAction> bindings, IReadOnlyList<InputAction> actions) => device switch
    {
        InputDevice.Keyboard => "or press " + string.Join(" / ", actions.Select(a => ControlsPage.KeyLabel(bindings.Key(a, 0)))),
        InputDevice.Gamepad => "or press " + string.Join(" / ", actions.Select(a => ControlsPage.PadLabel(bindings.PadButton(a)))),
        _ => "or drag with the mouse",
    };
}
