namespace KelvoChase.Engine.Input;

/// <summary>
/// One action a game lets the player bind, with the two keys and the gamepad button it has out
/// of the box, named as the host names them. The game lists its actions; the engine only keeps
/// their bindings.
/// </summary>
public sealed record BindableAction<TAction>(TAction Action, string Key1, string Key2, string PadButton)
    where TAction : struct, Enum
{
    /// <summary>
    /// Whether Escape may be one of its keys. Escape closes the menus, so it is kept from every
    /// action but one that leaves the play as a menu's Escape does (a pause).
    /// </summary>
    public bool MayUseEscape { get; init; }
}
