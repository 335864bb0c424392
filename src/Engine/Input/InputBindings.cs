using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Engine.Input;

/// <summary>
/// Which keys and gamepad button do each <see cref="InputAction"/>: two keys and one button an
/// action, named as the host names them ("Left", "A", "Space"; "LeftFaceLeft"). They are a
/// choice of this machine's player, so they live in the stored preferences, not the save file.
/// A key or button already used by another action is refused, so no press does two things.
/// While <see cref="Capturing"/> is set, the host hands the next key or button pressed to
/// <see cref="Capture"/> instead of playing it.
/// </summary>
public sealed class InputBindings
{
    public const int KeysPerAction = 2;
    private const string k_PrefPrefix = "binding.";

    private static readonly (string Key1, string Key2, string Pad)[] s_defaults =
    {
        ("Left", "A", "LeftFaceLeft"),
        ("Right", "D", "LeftFaceRight"),
        ("Up", "W", "LeftFaceUp"),
        ("Down", "S", "LeftFaceDown"),
        ("Escape", "P", "MiddleRight"),
    };

    private readonly string[,] _keys = new string[s_defaults.Length, KeysPerAction];
    private readonly string[] _pads = new string[s_defaults.Length];

    public InputBindings() => SetDefaults();

    /// <summary>Some binding changed (the settings redraw their labels).</summary>
    public event Action? Changed;

    public static IReadOnlyList<InputAction> Actions { get; } = Enum.GetValues<InputAction>();

    /// <summary>The binding waiting for a key or button: the action, and the key slot (0, 1) or -1 for the gamepad button.</summary>
    public (InputAction Action, int Slot)? Capturing { get; private set; }

    /// <summary>Why the last key or button offered was refused; null once one is taken.</summary>
    public string? LastRefusal { get; private set; }

    /// <summary>Keys that work the menus and the window, and so ride nothing (Escape may still pause).</summary>
    public static IReadOnlyCollection<string> ReservedKeys { get; } = new[] { "Tab", "Enter", "KpEnter", "F11", "LeftAlt", "RightAlt", "LeftShift", "RightShift" };

    public string Key(InputAction action, int slot) => _keys[(int)action, slot];

    public string PadButton(InputAction action) => _pads[(int)action];

    /// <summary>Whether <paramref name="key"/> does <paramref name="action"/>.</summary>
    public bool IsKeyFor(InputAction action, string key)
    {
        for (int slot = 0; slot < KeysPerAction; slot++)
        {
            if (_keys[(int)action, slot] == key)
                return true;
        }

        return false;
    }

    /// <summary>The action another binding gives <paramref name="name"/>, if any (a key, or a button when <paramref name="pad"/>).</summary>
    public InputAction? UsedBy(string name, bool pad, InputAction except, int exceptSlot)
    {
        foreach (InputAction action in Actions)
        {
            if (pad)
            {
                if (_pads[(int)action] == name && !(action == except && exceptSlot < 0))
                    return action;
                continue;
            }

            for (int slot = 0; slot < KeysPerAction; slot++)
            {
                if (_keys[(int)action, slot] == name && !(action == except && slot == exceptSlot))
                    return action;
            }
        }

        return null;
    }

    /// <summary>Binds a key (slot 0 or 1) or the gamepad button (slot -1). False, with why, when another action has it.</summary>
    public bool TryBind(InputAction action, int slot, string name, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(name) || slot < -1 || slot >= KeysPerAction)
        {
            refusal = "That cannot be bound.";
            return false;
        }

        if (slot >= 0 && (ReservedKeys.Contains(name) || (name == "Escape" && action != InputAction.Pause)))
        {
            refusal = $"{name} is kept for the menus.";
            LastRefusal = refusal;
            return false;
        }

        if (UsedBy(name, slot < 0, action, slot) is { } other)
        {
            refusal = $"{name} already does {other}.";
            LastRefusal = refusal;
            return false;
        }

        LastRefusal = null;

        if (slot < 0)
            _pads[(int)action] = name;
        else
            _keys[(int)action, slot] = name;
        Store(action);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Waits for the next key (slot 0, 1) or gamepad button (slot -1) for an action.</summary>
    public void BeginCapture(InputAction action, int slot)
    {
        Capturing = (action, slot);
        LastRefusal = null;
    }

    public void CancelCapture() => Capturing = null;

    /// <summary>The host saw a key (or button) while capturing; false with why when it was refused (capturing then ends either way).</summary>
    public bool Capture(string name, bool pad, out string? refusal)
    {
        refusal = null;
        if (Capturing is not { } target)
            return false;
        if (pad != target.Slot < 0)
        {
            refusal = pad ? "Press a key." : "Press a gamepad button.";
            LastRefusal = refusal;
            return false;
        }

        Capturing = null;
        bool bound = TryBind(target.Action, target.Slot, name, out refusal);
        if (!bound)
            Changed?.Invoke();
        return bound;
    }

    public void ResetToDefaults()
    {
        SetDefaults();
        Capturing = null;
        LastRefusal = null;
        foreach (InputAction action in Actions)
            Preferences.DeleteKey(k_PrefPrefix + action);
        Changed?.Invoke();
    }

    /// <summary>
    /// The bindings stored in the preferences. A damaged entry (not two keys and a button, a name
    /// <paramref name="names"/> does not know, a key the menus keep) is logged and that action
    /// keeps its defaults; if what was read gives one key or button to two actions, that is
    /// logged and every action goes back to its defaults, so no press ever does two things.
    /// Without <paramref name="names"/> (a host with no keyboard) any name is taken as a key.
    /// </summary>
    public static InputBindings Load(IInputNames? names = null)
    {
        var bindings = new InputBindings();
        foreach (InputAction action in Actions)
        {
            string stored = Preferences.GetString(k_PrefPrefix + action);
            if (stored.Length == 0)
                continue;
            string[] parts = stored.Split(',');
            if (parts.Length != KeysPerAction + 1 || parts.Any(static p => p.Trim().Length == 0))
            {
                Log.Warning($"The stored binding for {action} ('{stored}') is not two keys and a button; its defaults are used.");
                continue;
            }

            if (StoredProblem(action, parts, names) is { } problem)
            {
                Log.Warning($"The stored binding for {action} ('{stored}') is refused: {problem}; its defaults are used.");
                continue;
            }

            bindings._keys[(int)action, 0] = parts[0];
            bindings._keys[(int)action, 1] = parts[1];
            bindings._pads[(int)action] = parts[2];
        }

        if (bindings.HasConflict())
        {
            Log.Warning("The stored bindings give one key or button to two actions; every binding goes back to its default.");
            bindings.SetDefaults();
        }

        return bindings;
    }

    /// <summary>Why a stored binding cannot be played, judged as <see cref="TryBind"/> judges a key offered.</summary>
    private static string? StoredProblem(InputAction action, string[] parts, IInputNames? names)
    {
        for (int slot = 0; slot < KeysPerAction; slot++)
        {
            string key = parts[slot];
            if (names is not null && !names.IsKey(key))
                return $"there is no key named '{key}'";
            if (ReservedKeys.Contains(key) || (key == "Escape" && action != InputAction.Pause))
                return $"{key} is kept for the menus";
        }

        string button = parts[KeysPerAction];
        if (names is not null && !names.IsButton(button))
            return $"there is no gamepad button named '{button}'";
        return null;
    }

    private bool HasConflict()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var pads = new HashSet<string>(StringComparer.Ordinal);
        foreach (InputAction action in Actions)
        {
            if (!pads.Add(_pads[(int)action]))
                return true;
            for (int slot = 0; slot < KeysPerAction; slot++)
            {
                if (!keys.Add(_keys[(int)action, slot]))
                    return true;
            }
        }

        return false;
    }

    private void Store(InputAction action) =>
        Preferences.SetString(k_PrefPrefix + action, $"{_keys[(int)action, 0]},{_keys[(int)action, 1]},{_pads[(int)action]}");

    private void SetDefaults()
    {
        for (int i = 0; i < s_defaults.Length; i++)
        {
            _keys[i, 0] = s_defaults[i].Key1;
            _keys[i, 1] = s_defaults[i].Key2;
            _pads[i] = s_defaults[i].Pad;
        }
    }
}
