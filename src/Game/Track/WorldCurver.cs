using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Track;

/// <summary>
/// Feeds the world's bend to the shaders: the road falls away toward the horizon. With reduced
/// motion the world stays flat.
/// </summary>
public class WorldCurver : Component
{
    public const string k_CurveStrengthName = "_CurveStrength";

    public float curveStrength = 0.01f;

    protected override void Update() =>
        RenderSettings.SetGlobalFloat(k_CurveStrengthName, Platform.DisplayOptions.reducedMotionNow ? 0f : curveStrength);
}
