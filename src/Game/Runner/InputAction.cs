namespace KelvoChase.Game.Runner;

/// <summary>
/// The rider's moves and the pause, each bound to keys and a gamepad button. Their names are
/// the stored preferences' ("binding.Left"), so a renamed one would lose the player's keys.
/// </summary>
public enum InputAction
{
    Left,
    Right,
    Jump,
    Slide,
    Pause,
}
