namespace KelvoChase.Engine.Input;

/// <summary>
/// The few keys the game reads directly (Escape to pause). The host sets them before each
/// frame; a press is seen in exactly one frame.
/// </summary>
public static class KeyInput
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly bool[] Down = new bool[Enum.GetValues<GameKey>().Length];
        internal readonly bool[] Pressed = new bool[Enum.GetValues<GameKey>().Length];
    }

    private static State S => Hosting.EngineInstance.Current.Keys;

    public static bool IsDown(GameKey key) => S.Down[(int)key];

    public static bool IsPressedThisFrame(GameKey key) => S.Pressed[(int)key];

    /// <summary>Sets a key's state for the coming frame.</summary>
    public static void Set(GameKey key, bool down, bool pressedThisFrame)
    {
        S.Down[(int)key] = down;
        S.Pressed[(int)key] = pressedThisFrame;
    }

    /// <summary>Ends the presses of the last frame (the host steps several frames per drawn one).</summary>
    public static void ClearPresses() => Array.Clear(S.Pressed);

    public static void Reset()
    {
        Array.Clear(S.Down);
        Array.Clear(S.Pressed);
    }
}
