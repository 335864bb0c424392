using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Game.Platform;

/// <summary>
/// How the game shows itself on this machine: the window mode, vsync and the frame cap, reduced
/// motion and the interface scale. They belong to the machine, not the player's progress, so
/// they live in the stored preferences; the host applies every change at once
/// (<see cref="Version"/> moves on each one).
/// </summary>
public sealed class DisplayOptions
{
    public const string k_WindowModeKey = "display.borderless";
    public const string k_VSyncKey = "display.vsync";
    public const string k_FrameCapKey = "display.frameCap";
    public const string k_ReducedMotionKey = "display.reducedMotion";
    public const string k_InterfaceScaleKey = "display.interfaceScale";

    /// <summary>The frame caps offered; 0 is none.</summary>
    public static readonly int[] s_FrameCaps = { 30, 60, 120, 0 };

    /// <summary>The interface scales offered, in per cent.</summary>
    public static readonly int[] s_InterfaceScales = { 100, 125, 150 };

    private DisplayOptions()
    {
    }

    public bool borderless { get; private set; }

    public bool vsync { get; private set; } = true;

    public int frameCap { get; private set; } = 60;

    public bool reducedMotion { get; private set; }

    public int interfaceScale { get; private set; } = 100;

    /// <summary>Whether the running session asks for reduced motion (false without a session).</summary>
    public static bool reducedMotionNow => Application.Services.Get<DisplayOptions>()?.reducedMotion == true;

    /// <summary>Counts the changes, so the host applies each one once.</summary>
    public int Version { get; private set; }

    /// <summary>The stored choices; anything not offered falls back to its default.</summary>
    public static DisplayOptions Load() => new()
    {
        borderless = Preferences.GetInt(k_WindowModeKey) == 1,
        vsync = Preferences.GetInt(k_VSyncKey, 1) != 0,
        frameCap = Offered(s_FrameCaps, Preferences.GetInt(k_FrameCapKey, 60), 60),
        reducedMotion = Preferences.GetInt(k_ReducedMotionKey) == 1,
        interfaceScale = Offered(s_InterfaceScales, Preferences.GetInt(k_InterfaceScaleKey, 100), 100),
    };

    public void SetBorderless(bool value) => Store(k_WindowModeKey, value ? 1 : 0, () => borderless = value);

    public void ToggleWindowMode() => SetBorderless(!borderless);

    public void SetVSync(bool value) => Store(k_VSyncKey, value ? 1 : 0, () => vsync = value);

    public void SetFrameCap(int value) => Store(k_FrameCapKey, Offered(s_FrameCaps, value, 60), () => frameCap = Offered(s_FrameCaps, value, 60));

    public void SetReducedMotion(bool value) => Store(k_ReducedMotionKey, value ? 1 : 0, () => reducedMotion = value);

    public void SetInterfaceScale(int percent) => Store(k_InterfaceScaleKey, Offered(s_InterfaceScales, percent, 100), () => interfaceScale = Offered(s_InterfaceScales, percent, 100));

    /// <summary>The next of <paramref name="offered"/> after <paramref name="current"/>, round again after the last.</summary>
    public static int Next(int[] offered, int current, int direction)
    {
        int i = Array.IndexOf(offered, current);
        return offered[((i < 0 ? 0 : i) + direction + offered.Length) % offered.Length];
    }

    private static int Offered(int[] offered, int value, int fallback) => Array.IndexOf(offered, value) >= 0 ? value : fallback;

    private void Store(string key, int stored, Action apply)
    {
        apply();
        Preferences.SetInt(key, stored);
        Version++;
    }
}
