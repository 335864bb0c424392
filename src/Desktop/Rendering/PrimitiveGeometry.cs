using System.Numerics;
using KelvoChase.Engine.Rendering;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// Triangles of the built-in shapes (unit-sized, centred on the origin) and the winding fix
/// shared with custom meshes: every triangle is turned to face the side its normals point to,
/// so back faces can be culled whatever order a mesh was authored in.
/// </summary>
public static class PrimitiveGeometry
{
    public readonly record struct Geometry(Vector3[] Positions, Vector3[] Normals, Color[] Colors, int[] Indices);

    public static Geometry For(MeshKind kind) => kind switch
    {
        MeshKind.Box => Box(),
        MeshKind.Sphere => Sphere(24, 16),
        MeshKind.Cylinder => Cylinder(24, 0.5f),
        MeshKind.Cone => Cylinder(24, 0f),
        MeshKind.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Custom meshes carry their own geometry."),
    };

    /// <summary>
    /// Orders each triangle so it appears counter-clockwise when seen from the side its
    /// normals face. In this left-handed frame that means cross(b - a, c - a) points away
    /// from the normal.
    /// </summary>
    public static int[] FixWinding(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices)
    {
        int[] fixedIndices = indices.ToArray();
        for (int t = 0; t + 2 < fixedIndices.Length; t += 3)
        {
            int a = fixedIndices[t], b = fixedIndices[t + 1], c = fixedIndices[t + 2];
            if ((uint)a >= positions.Length || (uint)b >= positions.Length || (uint)c >= positions.Length)
                continue;
            Vector3 n = normals.Length == positions.Length ? normals[a] + normals[b] + normals[c] : Vector3.Zero;
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(face, n) > 0f)
            {
                fixedIndices[t + 1] = c;
                fixedIndices[t + 2] = b;
            }
        }

        return fixedIndices;
    }

    // Flat shapes are cut into a grid so the world curvature, which moves vertices, bends them smoothly.
    private const int BoxCells = 4;
    private const int PlaneCells = 16;

    private static Geometry Box()
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (Vector3 n in axes)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            AddGrid(pos, nrm, idx, n * 0.5f, u, v, n, BoxCells);
        }

        return Build(pos, nrm, idx);
    }

    private static Geometry Plane()
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        AddGrid(pos, nrm, idx, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, PlaneCells);
        return Build(pos, nrm, idx);
    }

    /// <summary>A unit square around <paramref name="centre"/> spanned by <paramref name="u"/> and <paramref name="v"/>, in cells x cells quads.</summary>
    private static void AddGrid(List<Vector3> pos, List<Vector3> nrm, List<int> idx, Vector3 centre, Vector3 u, Vector3 v, Vector3 normal, int cells)
    {
        int start = pos.Count;
        for (int j = 0; j <= cells; j++)
        {
            for (int i = 0; i <= cells; i++)
            {
                pos.Add(centre + u * ((float)i / cells - 0.5f) + v * ((float)j / cells - 0.5f));
                nrm.Add(normal);
            }
        }

        int row = cells + 1;
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                int a = start + j * row + i, b = a + 1, c = a + row, d = c + 1;
                idx.AddRange(new[] { a, b, d, a, d, c });
            }
        }
    }

    private static Geometry Sphere(int segments, int rings)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                pos.Add(n * 0.5f);
                nrm.Add(n);
            }
        }

        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                if (r > 0)
                    idx.AddRange(new[] { a, b, d });
                if (r < rings - 1)
                    idx.AddRange(new[] { a, d, c });
            }
        }

        return Build(pos, nrm, idx);
    }

    /// <summary>A cylinder (top radius 0.5) or a cone (top radius 0), from y -0.5 to 0.5, with caps.</summary>
    private static Geometry Cylinder(int segments, float topRadius)
    {
        const float bottomRadius = 0.5f;
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        float slope = bottomRadius - topRadius;
        for (int s = 0; s <= segments; s++)
        {
            float theta = MathF.Tau * s / segments;
            float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
            Vector3 n = Vector3.Normalize(new Vector3(cx, slope, cz));
            pos.Add(new Vector3(cx * bottomRadius, -0.5f, cz * bottomRadius));
            pos.Add(new Vector3(cx * topRadius, 0.5f, cz * topRadius));
            nrm.Add(n);
            nrm.Add(n);
        }

        for (int s = 0; s < segments; s++)
        {
            int a = s * 2, b = a + 1, c = a + 2, d = a + 3;
            // A cone's tip is one point, where the first triangle of the quad has no area.
            if (topRadius > 0f)
                idx.AddRange(new[] { a, b, d });
            idx.AddRange(new[] { a, d, c });
        }

        AddCap(pos, nrm, idx, segments, -0.5f, bottomRadius, -Vector3.UnitY);
        if (topRadius > 0f)
            AddCap(pos, nrm, idx, segments, 0.5f, topRadius, Vector3.UnitY);
        return Build(pos, nrm, idx);
    }

    private static void AddCap(List<Vector3> pos, List<Vector3> nrm, List<int> idx, int segments, float y, float radius, Vector3 normal)
    {
        int centre = pos.Count;
        pos.Add(new Vector3(0f, y, 0f));
        nrm.Add(normal);
        for (int s = 0; s <= segments; s++)
        {
            float theta = MathF.Tau * s / segments;
            pos.Add(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius));
            nrm.Add(normal);
        }

        for (int s = 0; s < segments; s++)
            idx.AddRange(new[] { centre, centre + 1 + s, centre + 2 + s });
    }

    private static Geometry Build(List<Vector3> pos, List<Vector3> nrm, List<int> idx)
    {
        Vector3[] p = pos.ToArray(), n = nrm.ToArray();
        var colors = new Color[p.Length];
        Array.Fill(colors, Color.White);
        return new Geometry(p, n, colors, FixWinding(p, n, idx.ToArray()));
    }
}
