using System.Numerics;

namespace KelvoChase.Engine.Input;

/// <summary>
/// The touches of the current frame. Hosts feed it (the desktop host turns the mouse and the
/// keys into touches); the game only reads it.
/// </summary>
public static class TouchInput
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly List<Touch> Touches = new(4);
        internal int ScreenWidth = 1280;
        internal int ScreenHeight = 720;
    }

    private static State S => Hosting.EngineInstance.Current.Touches;

    public static int TouchCount => S.Touches.Count;

    public static Touch GetTouch(int index) => S.Touches[index];

    /// <summary>Screen size in pixels.</summary>
    public static int ScreenWidth { get => S.ScreenWidth; set => S.ScreenWidth = value; }

    public static int ScreenHeight { get => S.ScreenHeight; set => S.ScreenHeight = value; }

    /// <summary>Replaces the touches for the coming frame.</summary>
    public static void SetTouches(ReadOnlySpan<Touch> touches)
    {
        S.Touches.Clear();
        foreach (Touch t in touches)
            S.Touches.Add(t);
    }

    public static void SetTouch(Touch touch)
    {
        S.Touches.Clear();
        S.Touches.Add(touch);
    }

    public static void Clear() => S.Touches.Clear();

    public static Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);
}
