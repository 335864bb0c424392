using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Settings;

/// <summary>
/// The settings' controls page: for each of the rider's moves and the pause, two keys and a
/// gamepad button, each a button that waits for the next key (or button) pressed. A key another
/// move already has is refused, with the reason shown; Escape gives up waiting.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>The labels of the binding buttons: per action, key 1, key 2, then the gamepad button.</summary>
    public Text?[,] labels = new Text?[RiderBindings.Actions.Count, RiderBindings.k_KeysPerAction + 1];

    /// <summary>The binding buttons' faces and their usual fills, in the same places as <see cref="labels"/>.</summary>
    public Image?[,] faces = new Image?[RiderBindings.Actions.Count, RiderBindings.k_KeysPerAction + 1];
    public Color[,] fills = new Color[RiderBindings.Actions.Count, RiderBindings.k_KeysPerAction + 1];

    /// <summary>The face of the binding that waits for its key: it must stand out from the rest at a glance.</summary>
    public Color waitingFill = Color.White;
    public Text? message;

    private static readonly Dictionary<string, string> s_PadNames = new(StringComparer.Ordinal)
    {
        ["LeftFaceLeft"] = "D-pad left", ["LeftFaceRight"] = "D-pad right", ["LeftFaceUp"] = "D-pad up", ["LeftFaceDown"] = "D-pad down",
        ["RightFaceDown"] = "A", ["RightFaceRight"] = "B", ["RightFaceLeft"] = "X", ["RightFaceUp"] = "Y",
        ["MiddleRight"] = "Start", ["MiddleLeft"] = "Select", ["Middle"] = "Guide",
        ["LeftTrigger1"] = "LB", ["RightTrigger1"] = "RB", ["LeftTrigger2"] = "LT", ["RightTrigger2"] = "RT",
        ["LeftThumb"] = "L stick", ["RightThumb"] = "R stick",
    };

    private static readonly Dictionary<string, string> s_KeyNames = new(StringComparer.Ordinal)
    {
        ["Left"] = "Left arrow", ["Right"] = "Right arrow", ["Up"] = "Up arrow", ["Down"] = "Down arrow",
        ["Space"] = "Space", ["Escape"] = "Escape", ["Backspace"] = "Backspace",
        ["LeftControl"] = "Left Ctrl", ["RightControl"] = "Right Ctrl", ["Zero"] = "0", ["One"] = "1", ["Two"] = "2",
        ["Three"] = "3", ["Four"] = "4", ["Five"] = "5", ["Six"] = "6", ["Seven"] = "7", ["Eight"] = "8", ["Nine"] = "9",
    };

    private static InputBindings<InputAction>? Bindings => Application.Services.Get<InputBindings<InputAction>>();

    /// <summary>A key's name as a player reads it.</summary>
    public static string KeyLabel(string key) => s_KeyNames.TryGetValue(key, out string? name) ? name : key;

    /// <summary>A gamepad button's name as it is printed on a common pad.</summary>
    public static string PadLabel(string button) => s_PadNames.TryGetValue(button, out string? name) ? name : button;

    public static string ActionLabel(InputAction action) => action switch
    {
        InputAction.Left => "Left",
        InputAction.Right => "Right",
        InputAction.Jump => "Jump",
        InputAction.Slide => "Slide",
        _ => "Pause",
    };

    /// <summary>The button of a binding was pressed: the next key (slot 0, 1) or gamepad button (slot -1) is it.</summary>
    public void Rebind(InputAction action, int slot) => Bindings?.BeginCapture(action, slot);

    public void ResetDefaults() => Bindings?.ResetToDefaults();

    /// <summary>Leaving the page gives up a binding still waiting for its key.</summary>
    protected override void OnDisable() => Bindings?.CancelCapture();

    protected override void Update()
    {
        if (Bindings is not { } bindings)
            return;
        foreach (InputAction action in bindings.Actions)
        {
            for (int slot = 0; slot <= RiderBindings.k_KeysPerAction; slot++)
            {
                if (labels[(int)action, slot] is not { } label)
                    continue;
                bool pad = slot == RiderBindings.k_KeysPerAction;
                bool waiting = bindings.Capturing is { } c && c.Action == action && c.Slot == (pad ? -1 : slot);
                string shown = waiting ? pad ? "Press a button" : "Press a key" : pad ? PadLabel(bindings.PadButton(action)) : KeyLabel(bindings.Key(action, slot));
                if (label.Content != shown)
                    label.Content = shown;
                if (faces[(int)action, slot] is { } face)
                    face.Color = waiting ? waitingFill : fills[(int)action, slot];
            }
        }

        if (message is not null)
        {
            string shown = Message(bindings);
            if (message.Content != shown)
                message.Content = shown;
            message.Bold = bindings.Capturing is not null;
        }
    }

    /// <summary>What the page says under the bindings: what it waits for, after the reason the last key was refused.</summary>
    private static string Message(InputBindings<InputAction> bindings)
    {
        if (bindings.Capturing is not { } target)
            return bindings.LastRefusal ?? "Choose a binding to change it";
        bool pad = target.Slot < 0;
        string ask = bindings.LastRefusal is { } refusal
            ? $"{refusal} Press another {(pad ? "button" : "key")}"
            : $"Press a {(pad ? "gamepad button" : "key")}";
        return $"{ask} for {ActionLabel(target.Action)}{(pad ? string.Empty : " (Escape to cancel)")}";
    }
}
