using System.Numerics;

namespace KelvoChase.Engine.Rendering;

/// <summary>
/// The render settings a scene's builder has set, kept aside while the scene is built over
/// several frames: the scene on screen keeps its own look until the new one is swapped in.
/// Only what the builder changed is kept, so a value the shown scene changes meanwhile and
/// the builder leaves alone is not put back.
/// </summary>
internal sealed class RenderSettingsChanges
{
    private readonly Dictionary<string, float> _globals = new(StringComparer.Ordinal);
    private bool? _fogEnabled;
    private Color? _fogColor;
    private float? _fogStart;
    private float? _fogEnd;
    private Color? _ambientLight;
    private Vector3? _sunDirection;
    private Color? _sunColor;

    /// <summary>Notes every value that differs between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public void Record(RenderSettings.State before, RenderSettings.State after)
    {
        if (before.FogEnabled != after.FogEnabled)
            _fogEnabled = after.FogEnabled;
        if (before.FogColor != after.FogColor)
            _fogColor = after.FogColor;
        if (!before.FogStart.Equals(after.FogStart))
            _fogStart = after.FogStart;
        if (!before.FogEnd.Equals(after.FogEnd))
            _fogEnd = after.FogEnd;
        if (before.AmbientLight != after.AmbientLight)
            _ambientLight = after.AmbientLight;
        if (before.SunDirection != after.SunDirection)
            _sunDirection = after.SunDirection;
        if (before.SunColor != after.SunColor)
            _sunColor = after.SunColor;
        foreach (KeyValuePair<string, float> pair in after.Globals)
        {
            if (!before.Globals.TryGetValue(pair.Key, out float old) || !old.Equals(pair.Value))
                _globals[pair.Key] = pair.Value;
        }
    }

    /// <summary>Sets the noted values on <paramref name="target"/>.</summary>
    public void ApplyTo(RenderSettings.State target)
    {
        target.FogEnabled = _fogEnabled ?? target.FogEnabled;
        target.FogColor = _fogColor ?? target.FogColor;
        target.FogStart = _fogStart ?? target.FogStart;
        target.FogEnd = _fogEnd ?? target.FogEnd;
        target.AmbientLight = _ambientLight ?? target.AmbientLight;
        target.SunDirection = _sunDirection ?? target.SunDirection;
        target.SunColor = _sunColor ?? target.SunColor;
        foreach (KeyValuePair<string, float> pair in _globals)
            target.Globals[pair.Key] = pair.Value;
    }
}
