using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Engine.Input;

/// <summary>
/// Which keys and gamepad button do each of a game's actions (see <see cref="BindableAction{TAction}"/>):
/// two keys and one button an action, named as the host names them ("Left", "A", "Space";
/// "LeftFaceLeft"). They are a choice of this machine's player, so they live in the stored
/// preferences ("binding." and the action's name = "key,key,button"), not the save file. A key or button
/// already used by another action is refused, so no press does two things. While
/// <see cref="Capturing"/> is set, the host hands the next key or button pressed to
/// <see cref="Capture"/> instead of playing it.
/// </summary>
public sealed class InputBindings<TAction>
    where TAction : struct, Enum
{
    public const int KeysPerAction = 2;
    private const string PrefPrefix = "binding.";
    private const string EscapeKey = "Escape";

    private readonly BindableAction<TAction>[] _defaults;
    private readonly string[,] _keys;
    private readonly string[] _pads;

    /// <summary>Bindings of <paramref name="actions"/>, each at its defaults until changed.</summary>
    public InputBindings(IReadOnlyList<BindableAction<TAction>> actions)
    {
        _defaults = actions.ToArray();
        if (_defaults.Select(static a => a.Action).Distinct().Count() != _defaults.Length)
            throw new ArgumentException("An action is listed twice.", nameof(actions));
        Actions = _defaults.Select(static a => a.Action).ToArray();
        _keys = new string[_defaults.Length, KeysPerAction];
        _pads = new string[_defaults.Length];
        SetDefaults();
    }

    /// <summary>Some binding changed (the settings redraw their labels).</summary>
    public event Action? Changed;

    /// <summary>The actions, in the order the game listed them.</summary>
    public IReadOnlyList<TAction> Actions { get; }

    /// <summary>The binding waiting for a key or button: the action, and the key slot (0, 1) or -1 for the gamepad button.</summary>
    public (TAction Action, int Slot)? Capturing { get; private set; }

    /// <summary>Why the last key or button offered was refused; null once one is taken.</summary>
    public string? LastRefusal { get; private set; }

    /// <summary>Keys that work the menus and the window, and so do no action (Escape may still go to one that allows it).</summary>
    public static IReadOnlyCollection<string> ReservedKeys { get; } = new[] { "Tab", "Enter", "KpEnter", "F11", "LeftAlt", "RightAlt", "LeftShift", "RightShift" };

    public string Key(TAction action, int slot) => _keys[Index(action), slot];

    public string PadButton(TAction action) => _pads[Index(action)];

    /// <summary>Whether Escape may be a key of <paramref name="action"/> (so Escape is taken, not a cancel, while it waits for a key).</summary>
    public bool MayUseEscape(TAction action) => _defaults[Index(action)].MayUseEscape;

    /// <summary>Whether <paramref name="key"/> does <paramref name="action"/>.</summary>
    public bool IsKeyFor(TAction action, string key)
    {
        int index = Index(action);
        for (int slot = 0; slot < KeysPerAction; slot++)
        {
            if (_keys[index, slot] == key)
                return true;
        }

        return false;
    }

    /// <summary>The action another binding gives <paramref name="name"/>, if any (a key, or a button when <paramref name="pad"/>).</summary>
    public TAction? UsedBy(string name, bool pad, TAction except, int exceptSlot)
    {
        int skip = Index(except);
        for (int i = 0; i < _defaults.Length; i++)
        {
            if (pad)
            {
                if (_pads[i] == name && !(i == skip && exceptSlot < 0))
                    return _defaults[i].Action;
                continue;
            }

            for (int slot = 0; slot < KeysPerAction; slot++)
            {
                if (_keys[i, slot] == name && !(i == skip && slot == exceptSlot))
                    return _defaults[i].Action;
            }
        }

        return null;
    }

    /// <summary>Binds a key (slot 0 or 1) or the gamepad button (slot -1). False, with why, when another action has it.</summary>
    public bool TryBind(TAction action, int slot, string name, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(name) || slot < -1 || slot >= KeysPerAction)
        {
            refusal = "That cannot be bound.";
            return false;
        }

        if (slot >= 0 && IsKeptForMenus(action, name))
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
            _pads[Index(action)] = name;
        else
            _keys[Index(action), slot] = name;
        Store(action);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Waits for the next key (slot 0, 1) or gamepad button (slot -1) for an action.</summary>
    public void BeginCapture(TAction action, int slot)
    {
        Capturing = (action, slot);
        LastRefusal = null;
    }

    public void CancelCapture() => Capturing = null;

    /// <summary>
    /// The host saw a key (or button) while capturing; false with why when it was refused. A
    /// refused press leaves the capture waiting for another, so the player's next try counts:
    /// only a binding taken (or <see cref="CancelCapture"/>) ends it.
    /// </summary>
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

        bool bound = TryBind(target.Action, target.Slot, name, out refusal);
        if (bound)
            Capturing = null;
        else
            Changed?.Invoke();
        return bound;
    }

    public void ResetToDefaults()
    {
        SetDefaults();
        Capturing = null;
        LastRefusal = null;
        foreach (TAction action in Actions)
            Preferences.DeleteKey(PrefPrefix + action);
        Changed?.Invoke();
    }

    /// <summary>
    /// The bindings of <paramref name="actions"/> stored in the preferences. A damaged entry (not
    /// two keys and a button, a name <paramref name="names"/> does not know, a key the menus keep)
    /// is logged and that action keeps its defaults; if what was read gives one key or button to
    /// two actions, that is logged and every action goes back to its defaults, so no press ever
    /// does two things. Without <paramref name="names"/> (a host with no keyboard) any name is
    /// taken as a key.
    /// </summary>
    public static InputBindings<TAction> Load(IReadOnlyList<BindableAction<TAction>> actions, IInputNames? names = null)
    {
        var bindings = new InputBindings<TAction>(actions);
        for (int i = 0; i < bindings._defaults.Length; i++)
        {
            TAction action = bindings._defaults[i].Action;
            string stored = Preferences.GetString(PrefPrefix + action);
            if (stored.Length == 0)
                continue;
            string[] parts = stored.Split(',');
            if (parts.Length != KeysPerAction + 1 || parts.Any(static p => p.Trim().Length == 0))
            {
                Log.Warning($"The stored binding for {action} ('{stored}') is not two keys and a button; its defaults are used.");
                continue;
            }

            if (bindings.StoredProblem(action, parts, names) is { } problem)
            {
                Log.Warning($"The stored binding for {action} ('{stored}') is refused: {problem}; its defaults are used.");
                continue;
            }

            bindings._keys[i, 0] = parts[0];
            bindings._keys[i, 1] = parts[1];
            bindings._pads[i] = parts[2];
        }

        if (bindings.HasConflict())
        {
            Log.Warning("The stored bindings give one key or button to two actions; every binding goes back to its default.");
            bindings.SetDefaults();
        }

        return bindings;
    }

    private int Index(TAction action)
    {
        for (int i = 0; i < _defaults.Length; i++)
        {
            if (EqualityComparer<TAction>.Default.Equals(_defaults[i].Action, action))
                return i;
        }

        throw new ArgumentOutOfRangeException(nameof(action), action, "Not an action of these bindings.");
    }

    private bool IsKeptForMenus(TAction action, string key) =>
        ReservedKeys.Contains(key) || (key == EscapeKey && !MayUseEscape(action));

    /// <summary>Why a stored binding cannot be played, judged as <see cref="TryBind"/> judges a key offered.</summary>
    private string? StoredProblem(TAction action, string[] parts, IInputNames? names)
    {
        for (int slot = 0; slot < KeysPerAction; slot++)
        {
            string key = parts[slot];
            if (names is not null && !names.IsKey(key))
                return $"there is no key named '{key}'";
            if (IsKeptForMenus(action, key))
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
        for (int i = 0; i < _defaults.Length; i++)
        {
            if (!pads.Add(_pads[i]))
                return true;
            for (int slot = 0; slot < KeysPerAction; slot++)
            {
                if (!keys.Add(_keys[i, slot]))
                    return true;
            }
        }

        return false;
    }

    private void Store(TAction action)
    {
        int i = Index(action);
        Preferences.SetString(PrefPrefix + action, $"{_keys[i, 0]},{_keys[i, 1]},{_pads[i]}");
    }

    private void SetDefaults()
    {
        for (int i = 0; i < _defaults.Length; i++)
        {
            _keys[i, 0] = _defaults[i].Key1;
            _keys[i, 1] = _defaults[i].Key2;
            _pads[i] = _defaults[i].PadButton;
        }
    }
}
