using System.Numerics;
using KelvoChase.Engine.Rendering;

namespace KelvoChase.Game.Tests.Content;

/// <summary>Geometry checks shared by the content tests.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Triangles whose winding disagrees with their vertex normals: those would be culled from
    /// the side they are meant to be seen from (an inside-out face). Slivers are skipped.
    /// </summary>
    public static int CountInsideOut(Mesh mesh)
    {
        int bad = 0;
        Vector3[] v = mesh.Vertices;
        Vector3[] n = mesh.Normals;
        int[] idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            Vector3 face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-10f)
                continue;
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) <= 0f)
                bad++;
        }

        return bad;
    }
}
