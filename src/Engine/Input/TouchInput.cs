using System.Numerics;

namespace KelvoChase.Engine.Input;

/// <summary>
/// The touches of the current frame. Hosts feed it (the desktop host turns the mouse and the
/// keys into touches); the game only reads it.
/// </summary>
public static class TouchInput
{
    private static readonly List<Touch> s_touches = new(4);

    public static int TouchCount => s_touches.Count;

    public static Touch GetTouch(int index) => s_touches[index];

    /// <summary>Screen size in pixels.</summary>
    public static int ScreenWidth { get; set; } = 1280;

    public static int ScreenHeight { get; set; } = 720;

    /// <summary>Replaces the touches for the coming frame.</summary>
    public static void SetTouches(ReadOnlySpan<Touch> touches)
    {
        s_touches.Clear();
        foreach (Touch t in touches)
            s_touches.Add(t);
    }

    public static void SetTouch(Touch touch)
    {
        s_touches.Clear();
        s_touches.Add(touch);
    }

    public static void Clear() => s_touches.Clear();

    public static Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);
}
