using System.Numerics;
using KelvoChase.Engine.Rendering;

namespace KelvoChase.Game.Content;

/// <summary>
/// The sky dome (seen from inside, vertex-coloured from the fog colour below the horizon to
/// the zenith colour) and the round stand the rider is shown on in the loadout.
/// </summary>
public static class SkyFactory
{
    /// <summary>
    /// Behind the fogged-out road yet inside the main camera's far clip (220): a dome beyond it
    /// is clipped away whole and the plain clear colour shows instead.
    /// </summary>
    public const float k_SkyRadius = 190f;

    private const int k_Slices = 24;

    // Elevation of each ring in degrees, with its blend from horizon (0) to zenith (1);
    // below the horizon the dome keeps the fog colour so the bent-away road fades into it, down
    // to a closed bottom that the camera sees when it looks down past the road's edge.
    private static readonly (float elevation, float blend)[] s_Rings =
    {
        (-90f, -1f), (-40f, -1f), (-5f, -1f), (0f, 0f), (6f, 0.15f), (15f, 0.4f), (30f, 0.7f), (55f, 0.92f), (90f, 1f),
    };

    public static Mesh CreateSky(ThemeStyle style)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        foreach ((float elevation, float blend) in s_Rings)
        {
            float e = elevation * MathF.PI / 180f;
            Color c = blend < 0f ? style.fogColor : Color.Lerp(style.skyHorizon, style.skyTop, blend);
            for (int i = 0; i <= k_Slices; i++)
            {
                float a = MathF.Tau * i / k_Slices;
                Vector3 dir = MathF.Abs(elevation) >= 90f
                    ? MathF.Sign(elevation) * Vector3.UnitY
                    : new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
                vertices.Add(dir * k_SkyRadius);
                normals.Add(-dir);
                colors.Add(c);
            }
        }

        int row = k_Slices + 1;
        for (int j = 0; j + 1 < s_Rings.Length; j++)
        {
            for (int i = 0; i < k_Slices; i++)
            {
                int a = j * row + i, b = a + 1, c = a + row, d = c + 1;
                // Wound to face the centre.
                indices.Add(a);
                indices.Add(d);
                indices.Add(b);
                indices.Add(a);
                indices.Add(c);
                indices.Add(d);
            }
        }

        return Mesh.Custom(style.themeName + "/Sky", vertices.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());
    }

    /// <summary>A low round stand, about 3 units across, its top at y = 0.</summary>
    public static Mesh CreateStand(ThemeStyle style)
    {
        var mb = new MeshBuilder();
        mb.AddFrustum(new Vector3(0f, -0.25f, 0f), 1.7f, 1.55f, 0.25f, 28, style.standRim, caps: false);
        mb.AddDisc(Vector3.Zero, 1.55f, 28, style.standTop);
        mb.AddDisc(new Vector3(0f, 0.005f, 0f), 1.1f, 28, Color.Lerp(style.standTop, Color.White, 0.12f));
        return mb.ToMesh(style.themeName + "/Stand");
    }
}
