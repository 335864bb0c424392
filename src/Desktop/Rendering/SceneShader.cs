using KelvoChase.Engine.Diagnostics;
using Raylib_cs;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: sunlight and ambient, material colour times the
/// renderer's tint and the vertex colour, emission, distance fog, unlit surfaces, the world
/// curvature and the blinking of invincible riders. Per-instance model matrices and tints come
/// in as vertex attributes so repeated pieces are drawn in one call.
/// </summary>
public sealed class SceneShader : IDisposable
{
    public const int PositionAttribute = 0;
    public const int NormalAttribute = 2;
    public const int ColorAttribute = 3;
    public const int InstanceRowAttribute = 6;   // four rows: 6, 7, 8, 9
    public const int InstanceTintAttribute = 10;

    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 2) in vec3 aNormal;
        layout(location = 3) in vec4 aColor;
        layout(location = 6) in vec4 iRow0;
        layout(location = 7) in vec4 iRow1;
        layout(location = 8) in vec4 iRow2;
        layout(location = 9) in vec4 iRow3;
        layout(location = 10) in vec4 iTint;

        uniform mat4 uView;
        uniform mat4 uProjection;
        uniform float uCurveStrength;
        uniform int uCurved;

        out vec3 vNormal;
        out vec4 vColor;
        out float vDistance;

        void main()
        {
            // The rows of a row-vector matrix are the columns of the same matrix for column vectors.
            mat4 model = mat4(iRow0, iRow1, iRow2, iRow3);
            vec4 world = model * vec4(aPosition, 1.0);
            vec4 view = uView * world;
            if (uCurved == 1)
            {
                float ahead = max(view.z, 0.0);
                view.y -= uCurveStrength * ahead * ahead;
            }
            // Normals go through the inverse transpose (scaled boxes keep square normals); its
            // cofactor form needs no division, and the determinant's sign keeps a mirrored
            // object's normals pointing out of it.
            vec3 c0 = model[0].xyz;
            vec3 c1 = model[1].xyz;
            vec3 c2 = model[2].xyz;
            float det = dot(c0, cross(c1, c2));
            mat3 cofactor = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
            vNormal = cofactor * aNormal * (det < 0.0 ? -1.0 : 1.0);
            vColor = aColor * iTint;
            vDistance = length(view.xyz);
            gl_Position = uProjection * view;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 vNormal;
        in vec4 vColor;
        in float vDistance;

        uniform vec4 uMaterialColor;
        uniform vec3 uEmission;
        uniform int uUnlit;
        uniform int uBlinks;
        uniform float uBlink;
        uniform vec3 uToSun;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform int uFog;
        uniform vec3 uFogColor;
        uniform float uFogStart;
        uniform float uFogEnd;

        out vec4 finalColor;

        void main()
        {
            vec4 baseColor = uMaterialColor * vColor;
            vec3 rgb = baseColor.rgb;
            if (uUnlit == 0)
            {
                vec3 n = normalize(vNormal);
                float lambert = max(dot(n, uToSun), 0.0);
                // A little light from below keeps the shadow sides from going flat.
                float bounce = max(-n.y, 0.0) * 0.15;
                rgb = rgb * (uAmbient + uSunColor * lambert + bounce) + uEmission;
                if (uFog == 1)
                {
                    float f = clamp((vDistance - uFogStart) / max(uFogEnd - uFogStart, 0.001), 0.0, 1.0);
                    rgb = mix(rgb, uFogColor, f);
                }
            }
            else
            {
                rgb += uEmission;
            }

            float alpha = baseColor.a;
            if (uBlinks == 1)
            {
                rgb = mix(rgb, vec3(1.0), 0.45 * uBlink);
                alpha *= 1.0 - 0.55 * uBlink;
            }

            finalColor = vec4(rgb, alpha);
        }
        """;

    private Shader _shader;

    public SceneShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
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
        Blinks = Location("uBlinks");
        Blink = Location("uBlink");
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
    public int Blinks { get; }
    public int Blink { get; }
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
