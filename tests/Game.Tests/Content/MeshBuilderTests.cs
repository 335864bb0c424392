/*
 * Checks the geometry MeshBuilder produces: winding, normals, colours and the stack of placements
 * that Push and Pop maintain. A test fills a builder, turns it into a Mesh and inspects the
 * arrays. Facing is tested in two ways, by comparing winding with the vertex normals and, for a
 * box, by comparing it with the direction away from the centre. Mirrored placements recur because
 * a negative scale reverses winding unless the builder compensates.
 */
using System.Numerics;
using KelvoChase.Engine.Rendering;

namespace KelvoChase.Game.Tests.Content;

public class MeshBuilderTests
{
    /// <summary>
    /// Pairs a shape name, which Add turns into builder calls, with whether it is placed mirrored.
    /// </summary>
    public static TheoryData<string, bool> Shapes() => new()
    {
        { "box", false }, { "box", true },
        { "cylinder", false }, { "cylinder", true },
        { "cone", false }, { "cone", true },
        { "frustum", false },
        { "sphere", false }, { "sphere", true },
        { "inward sphere", false },
        { "disc down", false }, { "disc up", true },
        { "sweep", false }, { "sweep", true },
        { "quad", false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_is_wound_to_face_along_its_normals_also_when_placed_mirrored(string shape, bool mirrored)
    {
        var mb = new MeshBuilder();
        // With row vectors the product applies left to right: mirror, then turn, then move.
        if (mirrored)
            mb.Push(Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(2f, 0f, 3f));
        Add(mb, shape);

        Mesh mesh = mb.ToMesh(shape);

        // An empty mesh would pass the next check with a count of 0, so it is ruled out first.
        // This also catches a name that Add does not know.
        Assert.True(mesh.Indices.Length > 0);
        Assert.Equal(0, MeshChecks.CountInsideOut(mesh));
    }

    /// <summary>
    /// Winding and normals that were both reversed would still agree with each other, so this test
    /// measures against the box's centre instead.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_faces_away_from_its_centre(bool mirrored)
    {
        var mb = new MeshBuilder();
        if (mirrored)
            mb.Push(Matrix4x4.CreateScale(-1f, 1f, 1f));
        mb.AddBox(new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 4f), Color.White);
        Mesh mesh = mb.ToMesh("box");
        Vector3 centre = mirrored ? new Vector3(-1f, 2f, 3f) : new Vector3(1f, 2f, 3f);

        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[i]], b = mesh.Vertices[mesh.Indices[i + 1]], c = mesh.Vertices[mesh.Indices[i + 2]];
            // The cross product points to the side the triangle faces; its dot product with the
            // line from the centre to the triangle's midpoint is positive when that side is
            // outward.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    /// <summary>
    /// The inner scale applies first: 1 * 2 + 10 = 12. The other order would give (1 + 10) * 2 =
    /// 22.
    /// </summary>
    [Fact]
    public void Nested_placements_compose_inner_first_and_pop_back()
    {
        var mb = new MeshBuilder();
        mb.Push(Matrix4x4.CreateTranslation(10f, 0f, 0f));
        mb.Push(Matrix4x4.CreateScale(2f));
        mb.AddVertex(Vector3.One, Vector3.UnitY, Color.White);
        mb.Pop();
        mb.AddVertex(Vector3.One, Vector3.UnitY, Color.White);
        mb.Pop();
        mb.AddVertex(Vector3.One, Vector3.UnitY, Color.White);

        Mesh mesh = mb.ToMesh("points");

        Assert.Equal(new Vector3(12f, 2f, 2f), mesh.Vertices[0]);
        Assert.Equal(new Vector3(11f, 1f, 1f), mesh.Vertices[1]);
        Assert.Equal(Vector3.One, mesh.Vertices[2]);
        // Both placements are already popped, so a further Pop has nothing to remove and must
        // throw.
        Assert.Throws<InvalidOperationException>(mb.Pop);
    }

    /// <summary>
    /// Under a scale of 3 along x a normal's x part must shrink by 3, not grow, and then be
    /// normalised again. Transforming normals like positions would fail here.
    /// </summary>
    [Fact]
    public void Normals_stay_unit_length_and_perpendicular_under_non_uniform_scale()
    {
        var mb = new MeshBuilder();
        mb.Push(Matrix4x4.CreateScale(3f, 1f, 0.5f));
        mb.AddSphere(Vector3.Zero, 1f, 8, 6, Color.White);
        Mesh mesh = mb.ToMesh("ellipsoid");

        foreach (Vector3 n in mesh.Normals)
            Assert.Equal(1f, n.Length(), 3);
        // On the scaled sphere x^2/9 + y^2 + z^2/0.25 = 1 the normal is along (x/9, y, z/0.25).
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Vector3 p = mesh.Vertices[i];
            var expected = Vector3.Normalize(new Vector3(p.X / 9f, p.Y, p.Z / 0.25f));
            Assert.True(Vector3.Dot(expected, mesh.Normals[i]) > 0.999f);
        }
    }

    [Fact]
    public void AddMesh_copies_a_mesh_in_the_current_placement_with_a_tint()
    {
        var part = new MeshBuilder();
        part.AddBox(Vector3.Zero, Vector3.One, new Color(1f, 0.5f, 1f));
        Mesh box = part.ToMesh("part");

        var mb = new MeshBuilder();
        mb.Push(Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f));
        mb.AddMesh(box, new Color(0.5f, 1f, 1f));
        Mesh merged = mb.ToMesh("merged");

        Assert.Equal(box.Vertices.Length, merged.Vertices.Length);
        Assert.Equal(box.Indices.Length, merged.Indices.Length);
        // The unit box spans -0.5 to 0.5 in x; mirrored and moved by 5 it spans 4.5 to 5.5.
        Assert.All(merged.Vertices, p => Assert.InRange(p.X, 4.5f, 5.5f));
        // The tint multiplies channel by channel: (1, 0.5, 1) times (0.5, 1, 1) is (0.5, 0.5, 1).
        Assert.All(merged.Colors, c => Assert.Equal(new Color(0.5f, 0.5f, 1f), c));
        Assert.Equal(0, MeshChecks.CountInsideOut(merged));
    }

    /// <summary>
    /// There is no default case: an unknown name leaves the builder empty, and the caller's index
    /// check then fails.
    /// </summary>
    private static void Add(MeshBuilder mb, string shape)
    {
        switch (shape)
        {
            case "box":
                mb.AddBox(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 3f), Color.White);
                break;
            case "cylinder":
                mb.AddCylinder(Vector3.Zero, 0.5f, 2f, 7, Color.White);
                break;
            case "cone":
                mb.AddCone(Vector3.Zero, 0.5f, 2f, 6, Color.White);
                break;
            case "frustum":
                mb.AddFrustum(Vector3.Zero, 1f, 0.4f, 1f, 9, Color.White);
                break;
            case "sphere":
                mb.AddSphere(Vector3.One, new Vector3(1f, 0.6f, 0.8f), 9, 6, Color.White);
                break;
            case "inward sphere":
                mb.AddSphere(Vector3.Zero, new Vector3(5f), 12, 8, Color.White, inward: true);
                break;
            case "disc down":
                mb.AddDisc(Vector3.Zero, 1f, 10, Color.White, facingUp: false);
                break;
            case "disc up":
                mb.AddDisc(Vector3.Zero, 1f, 10, Color.White);
                break;
            case "sweep":
                var frames = new List<Matrix4x4>();
                // Seven frames that turn by 0.1 radians apiece while advancing, so the sweep is
                // tested on a bend.
                for (int i = 0; i <= 6; i++)
                    frames.Add(Matrix4x4.CreateRotationY(i * 0.1f) * Matrix4x4.CreateTranslation(i, 0f, i * 2f));
                mb.AddSweep(frames, new Vector2[] { new(-1f, 0f), new(-1f, 1f), new(1f, 1f), new(1f, 0f) }, Color.White);
                break;
            case "quad":
                // The corners run counter-clockwise seen from +Z, so the first two edges, X then
                // Y, have +Z as their cross product.
                mb.AddQuad(Vector3.Zero, Vector3.UnitX, new Vector3(1f, 1f, 0f), Vector3.UnitY, Color.White);
                break;
        }
    }
}
