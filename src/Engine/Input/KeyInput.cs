namespace KelvoChase.Engine.Input;

/// <summary>
/// The few keys the game reads directly (Escape to pause). The host sets them before each
/// frame; a press is seen in exactly one frame.
/// </summary>
public static class KeyInput
{
    private static readonly bool[] s_down = new bool[Enum.GetValues<GameKey>().Length];
    private static readonly bool[] s_pressed = new bool[s_down.Length];

    public static bool IsDown(GameKey key) => s_down[(int)key];

    public static bool IsPressedThisFrame(GameKey key) => s_pressed[(int)key];

    /// <summary>Sets a key's state for the coming frame.</summary>
    public static void Set(GameKey key, bool down, bool pressedThisFrame)
    {
        s_down[(int)key] = down;
        s_pressed[(int)key] = pressedThisFrame;
    }

    /// <summary>Ends the presses of the last frame (the host steps several frames per drawn one).</summary>
    public static void ClearPresses() => Array.Clear(s_pressed);

    public static void Reset()
    {
        Array.Clear(s_down);
        Array.Clear(s_pressed);
    }
}
