using System.Numerics;

namespace KelvoChase.Engine.Rendering;

/// <summary>Scene-wide look: fog, light, sky colours and the global shader values.</summary>
public static class RenderSettings
{
    private static readonly Dictionary<string, float> s_globals = new(StringComparer.Ordinal);

    public static bool FogEnabled { get; set; }

    public static Color FogColor { get; set; } = new(0.7f, 0.8f, 0.9f);

    /// <summary>Distance at which fog begins and where it is complete.</summary>
    public static float FogStart { get; set; } = 30f;

    public static float FogEnd { get; set; } = 120f;

    public static Color AmbientLight { get; set; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public static Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    public static Color SunColor { get; set; } = new(0.9f, 0.88f, 0.8f);

    public static void SetGlobalFloat(string name, float value) => s_globals[name] = value;

    public static float GetGlobalFloat(string name) => s_globals.TryGetValue(name, out float v) ? v : 0f;

    internal static void Reset()
    {
        s_globals.Clear();
        FogEnabled = false;
        FogColor = new Color(0.7f, 0.8f, 0.9f);
        FogStart = 30f;
        FogEnd = 120f;
        AmbientLight = new Color(0.45f, 0.45f, 0.5f);
        SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        SunColor = new Color(0.9f, 0.88f, 0.8f);
        RenderRegistry.Reset();
    }
}
