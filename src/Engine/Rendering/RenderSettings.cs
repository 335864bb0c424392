/*
 * Keeps the fog, light and global shader values in one State per engine. The static properties
 * read and write the State of the current engine, and the host draws from that same object through
 * Live. Copy takes an independent snapshot, which lets RenderSettingsChanges compare two States
 * and apply the differences to another. Reset restores the defaults and also empties the render
 * registry.
 */
using System.Numerics;

namespace KelvoChase.Engine.Rendering;

/// <summary>Scene-wide look: fog, light, sky colours and the global shader values.</summary>
public static class RenderSettings
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        /// <summary>
        /// Ordinal comparison makes names case-sensitive.
        /// </summary>
        internal readonly Dictionary<string, float> Globals = new(StringComparer.Ordinal);
        internal bool FogEnabled;
        internal Color FogColor = new(0.7f, 0.8f, 0.9f);
        internal float FogStart = 30f;
        internal float FogEnd = 120f;
        internal Color AmbientLight = new(0.45f, 0.45f, 0.5f);
        /// <summary>
        /// Normalised here to about (-0.324, -0.811, 0.487); the public setter stores its value as
        /// given.
        /// </summary>
        internal Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        internal Color SunColor = new(0.9f, 0.88f, 0.8f);

        internal State Copy()
        {
            var copy = new State();
            copy.CopyFrom(this);
            return copy;
        }

        /// <summary>
        /// Overwrites this State in place. The other State must be a different object, because
        /// clearing the globals first would empty its dictionary too.
        /// </summary>
        internal void CopyFrom(State other)
        {
            Globals.Clear();
            foreach (KeyValuePair<string, float> pair in other.Globals)
                Globals[pair.Key] = pair.Value;
            // A new setting must be copied here as well, or snapshots silently carry its default.
            FogEnabled = other.FogEnabled;
            FogColor = other.FogColor;
            FogStart = other.FogStart;
            FogEnd = other.FogEnd;
            AmbientLight = other.AmbientLight;
            SunDirection = other.SunDirection;
            SunColor = other.SunColor;
        }
    }

    /// <summary>
    /// Looked up on each access rather than cached, so the properties follow a change of current
    /// engine.
    /// </summary>
    private static State S => Hosting.EngineInstance.Current.Render;

    /// <summary>The values in force, which the host draws with.</summary>
    internal static State Live => S;

    public static bool FogEnabled { get => S.FogEnabled; set => S.FogEnabled = value; }

    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }

    /// <summary>Distance at which fog begins and where it is complete.</summary>
    public static float FogStart { get => S.FogStart; set => S.FogStart = value; }

    public static float FogEnd { get => S.FogEnd; set => S.FogEnd = value; }

    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }

    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public static Vector3 SunDirection { get => S.SunDirection; set => S.SunDirection = value; }

    public static Color SunColor { get => S.SunColor; set => S.SunColor = value; }

    public static void SetGlobalFloat(string name, float value) => S.Globals[name] = value;

    /// <summary>
    /// An unset name reads as 0, the same as one set to 0.
    /// </summary>
    public static float GetGlobalFloat(string name) => S.Globals.TryGetValue(name, out float v) ? v : 0f;

    /// <summary>
    /// Changes the existing State, so references taken from Live stay valid. The values repeat
    /// State's initialisers and must be kept equal to them.
    /// </summary>
    internal static void Reset()
    {
        S.Globals.Clear();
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
