/*
 * Checks the order of triangle corners, which decides the side a triangle faces. The first test
 * compares each triangle of the built-in meshes with its own normals, and the other two hand
 * FixWinding small arrays to see which index triples it swaps and which it leaves.
 */
using System.Numerics;
using KelvoChase.Desktop.Rendering;
using KelvoChase.Engine.Rendering;

namespace KelvoChase.Desktop.Tests;

public sealed class PrimitiveGeometryTests
{
    [Theory]
    [InlineData(MeshKind.Box)]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Cylinder)]
    [InlineData(MeshKind.Cone)]
    [InlineData(MeshKind.Plane)]
    public void Every_built_in_triangle_faces_outward_within_the_unit_bounds(MeshKind kind)
    {
        PrimitiveGeometry.Geometry g = PrimitiveGeometry.For(kind);

        Assert.Equal(0, g.Indices.Length % 3);
        Assert.All(g.Positions, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f));
        for (int t = 0; t < g.Indices.Length; t += 3)
        {
            Vector3 a = g.Positions[g.Indices[t]], b = g.Positions[g.Indices[t + 1]], c = g.Positions[g.Indices[t + 2]];
            // Corners of a curved mesh can have different normals, so their sum stands for the
            // side the whole triangle faces.
            Vector3 n = g.Normals[g.Indices[t]] + g.Normals[g.Indices[t + 1]] + g.Normals[g.Indices[t + 2]];
            // Counter-clockwise seen from outside in a left-handed frame: the cross product points inward.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f, $"{kind} triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void A_custom_triangle_authored_the_other_way_round_is_turned_to_face_its_normal()
    {
        // The cross product of the first triangle is (0, 0, -1), along its normal, so its last two
        // indices must swap. The second gives (0, 0, 1), against the normal, and must stay as it
        // is.
        Vector3[] positions = { new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 0f, 0f), new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f) };
        Vector3[] normals = Enumerable.Repeat(-Vector3.UnitZ, 6).ToArray();

        int[] fixedIndices = PrimitiveGeometry.FixWinding(positions, normals, new[] { 0, 1, 2, 3, 4, 5 });

        Assert.Equal(new[] { 0, 2, 1, 3, 4, 5 }, fixedIndices);
    }

    [Fact]
    public void Indices_past_the_vertices_are_left_alone_instead_of_crashing()
    {
        Vector3[] positions = { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };

        // Index 9 has no vertex among the three, so this triangle has no winding to measure and
        // must come back unchanged.
        int[] result = PrimitiveGeometry.FixWinding(positions, positions, new[] { 0, 1, 9 });

        Assert.Equal(new[] { 0, 1, 9 }, result);
    }
}
