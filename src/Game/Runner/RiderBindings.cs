using KelvoChase.Engine.Input;

namespace KelvoChase.Game.Runner;

/// <summary>
/// The game's bindable actions and what they are bound to out of the box: the arrows and
/// WASD steer, Escape and P pause, the d-pad and Start do the same on a gamepad. Only the
/// pause may have Escape: it is the menus' way back, and pausing is the play's way out.
/// </summary>
public static class RiderBindings
{
    private static readonly BindableAction<InputAction>[] s_Defaults =
    {
        new(InputAction.Left, "Left", "A", "LeftFaceLeft"),
        new(InputAction.Right, "Right", "D", "LeftFaceRight"),
        new(InputAction.Jump, "Up", "W", "LeftFaceUp"),
        new(InputAction.Slide, "Down", "S", "LeftFaceDown"),
        new(InputAction.Pause, "Escape", "P", "MiddleRight") { MayUseEscape = true },
    };

    public const int k_KeysPerAction = InputBindings<InputAction>.KeysPerAction;

    /// <summary>The actions in the order the controls page lists them.</summary>
    public static IReadOnlyList<InputAction> Actions { get; } = s_Defaults.Select(static a => a.Action).ToArray();

    /// <summary>Bindings at their defaults (a host without a session steers with these).</summary>
    public static InputBindings<InputAction> CreateDefaults() => new(s_Defaults);

    /// <summary>The player's stored bindings, checked against the host's key and button names.</summary>
    public static InputBindings<InputAction> Load(IInputNames? names = null) => InputBindings<InputAction>.Load(s_Defaults, names);
}
