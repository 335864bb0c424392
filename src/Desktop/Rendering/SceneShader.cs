using KelvoChase.Engine.Diagnostics;
using Raylib_cs;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: sunlight and ambient, material colour times the
/// renderer's tint and the vertex colour, emission, distance fog, unlit surfaces, the world
/// curvature and the flash of a material that names its flash value (an invincible rider
/// blinks). Per-instance model matrices and tints come in as vertex attributes so repeated
/// pieces are drawn in one call.
/// </summary>
public sealed class SceneShader : IDisposable
{
    public const int PositionAttribute = 0;
    public const int NormalAttribute = 2;
    public const int ColorAttribute = 3;
    public const int InstanceRowAttribute = 6;   // four rows: 6, 7, 8, 9
    public const int InstanceTintAttribute = 10;

    private Shader _shader;

    public SceneShader()
    {
        _shader = Raylib.LoadShaderFromMemory(SceneShaderSource.Vertex, SceneShaderSource.Fragment);
        IsValid = _shader.Id > 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid)
            Log.Error("The scene shader did not compile; the 3D view stays empty.");
        View = Location("uView");
        Projection = Location("uProjection");
        CurveStrength = Location("uCurveStrength");
        Curved = Location("uCurved");
        MaterialColor = Location("uMaterialColor");
        Emission = Location("uEmission");
        Unlit = Location("uUnlit");
        Flashes = Location("uFlashes");
        Flash = Location("uFlash");
        ToSun = Location("uToSun");
        SunColor = Location("uSunColor");
        Ambient = Location("uAmbient");
        Fog = Location("uFog");
        FogColor = Location("uFogColor");
        FogStart = Location("uFogStart");
        FogEnd = Location("uFogEnd");
    }

    public bool IsValid { get; }

    public uint Id => _shader.Id;

    public int View { get; }
    public int Projection { get; }
    public int CurveStrength { get; }
    public int Curved { get; }
    public int MaterialColor { get; }
    public int Emission { get; }
    public int Unlit { get; }
    public int Flashes { get; }
    public int Flash { get; }
    public int ToSun { get; }
    public int SunColor { get; }
    public int Ambient { get; }
    public int Fog { get; }
    public int FogColor { get; }
    public int FogStart { get; }
    public int FogEnd { get; }

    public void Dispose()
    {
        if (IsValid)
            Raylib.UnloadShader(_shader);
        _shader = default;
    }

    private int Location(string name) => Raylib.GetShaderLocation(_shader, name);
}
