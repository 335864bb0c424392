using System.Numerics;

namespace KelvoChase.Engine.Rendering;

/// <summary>
/// Collects coloured, flat-shaded geometry from simple shapes and merges it into one custom
/// <see cref="Mesh"/>, so a whole model costs one draw call. Shapes are added in the space of
/// the current placement (<see cref="Push"/>/<see cref="Pop"/>); a placement that mirrors
/// flips the winding so faces keep pointing outward.
/// Triangles are counter-clockwise seen from the side their normals point to.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _placement = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _mirrored;

    public int VertexCount => _vertices.Count;

    public int TriangleCount => _indices.Count / 3;

    /// <summary>Where added shapes go: their local space to the mesh's space (row vectors, local * parent).</summary>
    public Matrix4x4 Placement
    {
        get => _placement;
        set
        {
            _placement = value;
            Matrix4x4.Invert(value, out Matrix4x4 inverse);
            _normalMatrix = Matrix4x4.Transpose(inverse);
            _mirrored = value.GetDeterminant() < 0f;
        }
    }

    /// <summary>Places the following shapes by <paramref name="local"/> inside the current placement.</summary>
    public void Push(Matrix4x4 local)
    {
        _stack.Push(_placement);
        Placement = local * _placement;
    }

    public void Push(Vector3 position, Quaternion rotation) =>
        Push(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public void Pop()
    {
        if (_stack.Count == 0)
            throw new InvalidOperationException("Pop without a matching Push.");
        Placement = _stack.Pop();
    }

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
        _stack.Clear();
        Placement = Matrix4x4.Identity;
    }

    /// <summary>Adds one vertex (given in the current placement's space) and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        _vertices.Add(Vector3.Transform(position, _placement));
        Vector3 n = Vector3.TransformNormal(normal, _normalMatrix);
        float len = n.Length();
        _normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, given counter-clockwise in the shape's own space.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        if (_mirrored)
        {
            _indices.Add(c);
            _indices.Add(b);
        }
        else
        {
            _indices.Add(b);
            _indices.Add(c);
        }
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from its front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-16f)
            n = Vector3.Cross(c - a, d - a);
        AddQuad(a, b, c, d, n, color);
    }

    private void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        int i0 = AddVertex(a, normal, color);
        int i1 = AddVertex(b, normal, color);
        int i2 = AddVertex(c, normal, color);
        int i3 = AddVertex(d, normal, color);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>An axis-aligned box (in the current placement) around <paramref name="center"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color, bool bottom = true)
    {
        Vector3 h = size * 0.5f;
        Vector3 p000 = center + new Vector3(-h.X, -h.Y, -h.Z);
        Vector3 p100 = center + new Vector3(h.X, -h.Y, -h.Z);
        Vector3 p010 = center + new Vector3(-h.X, h.Y, -h.Z);
        Vector3 p110 = center + new Vector3(h.X, h.Y, -h.Z);
        Vector3 p001 = center + new Vector3(-h.X, -h.Y, h.Z);
        Vector3 p101 = center + new Vector3(h.X, -h.Y, h.Z);
        Vector3 p011 = center + new Vector3(-h.X, h.Y, h.Z);
        Vector3 p111 = center + new Vector3(h.X, h.Y, h.Z);

        AddQuad(p001, p101, p111, p011, Vector3.UnitZ, color);
        AddQuad(p100, p000, p010, p110, -Vector3.UnitZ, color);
        AddQuad(p101, p100, p110, p111, Vector3.UnitX, color);
        AddQuad(p000, p001, p011, p010, -Vector3.UnitX, color);
        AddQuad(p011, p111, p110, p010, Vector3.UnitY, color);
        if (bottom)
            AddQuad(p000, p100, p101, p001, -Vector3.UnitY, color);
    }

    /// <summary>An upright cylinder (axis +y) standing on <paramref name="baseCenter"/>.</summary>
    public void AddCylinder(Vector3 baseCenter, float radius, float height, int sides, Color color, bool caps = true) =>
        AddFrustum(baseCenter, radius, radius, height, sides, color, caps);

    /// <summary>An upright cone (apex up) standing on <paramref name="baseCenter"/>.</summary>
    public void AddCone(Vector3 baseCenter, float radius, float height, int sides, Color color, bool cap = true) =>
        AddFrustum(baseCenter, radius, 0f, height, sides, color, cap);

    /// <summary>An upright truncated cone; a top radius of 0 makes a cone.</summary>
    public void AddFrustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Color color, bool caps = true)
    {
        sides = Math.Max(3, sides);
        float slope = (bottomRadius - topRadius) / height;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides;
            float a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            Vector3 dm = Vector3.Normalize(d0 + d1);
            Vector3 n = Vector3.Normalize(dm + new Vector3(0f, slope, 0f));
            Vector3 b0 = baseCenter + d0 * bottomRadius;
            Vector3 b1 = baseCenter + d1 * bottomRadius;
            Vector3 t0 = baseCenter + new Vector3(0f, height, 0f) + d0 * topRadius;
            Vector3 t1 = baseCenter + new Vector3(0f, height, 0f) + d1 * topRadius;
            if (topRadius <= 0f)
            {
                int a = AddVertex(b0, n, color);
                int b = AddVertex(t0, n, color);
                int c = AddVertex(b1, n, color);
                AddTriangle(a, c, b);
            }
            else
            {
                AddQuad(b0, b1, t1, t0, n, color);
            }
        }

        if (!caps)
            return;
        AddDisc(baseCenter, bottomRadius, sides, color, facingUp: false);
        if (topRadius > 0f)
            AddDisc(baseCenter + new Vector3(0f, height, 0f), topRadius, sides, color, facingUp: true);
    }

    /// <summary>A flat horizontal disc, facing up or down.</summary>
    public void AddDisc(Vector3 center, float radius, int sides, Color color, bool facingUp = true)
    {
        sides = Math.Max(3, sides);
        Vector3 n = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        int c = AddVertex(center, n, color);
        int first = -1, prev = -1;
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            int v = i == sides ? first : AddVertex(center + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius, n, color);
            if (i == 0)
                first = v;
            else if (facingUp)
                AddTriangle(c, prev, v);
            else
                AddTriangle(c, v, prev);
            prev = v;
        }
    }

    /// <summary>An ellipsoid with smooth normals; <paramref name="radii"/> per axis.</summary>
    public void AddSphere(Vector3 center, Vector3 radii, int slices, int stacks, Color color, bool inward = false)
    {
        slices = Math.Max(3, slices);
        stacks = Math.Max(2, stacks);
        int start = _vertices.Count;
        for (int j = 0; j <= stacks; j++)
        {
            float phi = MathF.PI * j / stacks;
            float y = MathF.Cos(phi), r = MathF.Sin(phi);
            for (int i = 0; i <= slices; i++)
            {
                float theta = MathF.Tau * i / slices;
                var unit = new Vector3(r * MathF.Sin(theta), y, r * MathF.Cos(theta));
                var n = new Vector3(unit.X / radii.X, unit.Y / radii.Y, unit.Z / radii.Z);
                AddVertex(center + unit * radii, inward ? -n : n, color);
            }
        }

        AddLatticeTriangles(start, slices + 1, stacks, inward);
    }

    public void AddSphere(Vector3 center, float radius, int slices, int stacks, Color color) =>
        AddSphere(center, new Vector3(radius), slices, stacks, color);

    /// <summary>
    /// Sweeps a cross-section along a path. <paramref name="frames"/> place the section (x right,
    /// y up, moving along +z); each edge p-q of <paramref name="profile"/> faces to its left
    /// (normal (-dy, dx)), so trace an outline clockwise as seen looking along the path.
    /// Edges are flat-shaded across the profile and smooth along the path.
    /// </summary>
    public void AddSweep(IReadOnlyList<Matrix4x4> frames, ReadOnlySpan<Vector2> profile, Color color)
    {
        if (frames.Count < 2 || profile.Length < 2)
            return;
        for (int e = 0; e + 1 < profile.Length; e++)
        {
            Vector2 p = profile[e], q = profile[e + 1];
            var localNormal = new Vector3(-(q.Y - p.Y), q.X - p.X, 0f);
            int start = _vertices.Count;
            foreach (Matrix4x4 frame in frames)
            {
                Push(frame);
                AddVertex(new Vector3(p, 0f), localNormal, color);
                AddVertex(new Vector3(q, 0f), localNormal, color);
                Pop();
            }

            for (int i = 0; i + 1 < frames.Count; i++)
            {
                int a = start + i * 2, b = a + 1, c = a + 3, d = a + 2;
                AddTriangle(a, c, b);
                AddTriangle(a, d, c);
            }
        }
    }

    /// <summary>Copies a custom mesh's triangles into this one, in the current placement.</summary>
    public void AddMesh(Mesh mesh, Color tint)
    {
        int start = _vertices.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
            AddVertex(mesh.Vertices[i], mesh.Normals[i], mesh.Colors[i] * tint);
        int[] idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
            AddTriangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
    }

    public Mesh ToMesh(string name) =>
        Mesh.Custom(name, _vertices.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray());

    private void AddLatticeTriangles(int start, int rowLength, int rows, bool inward)
    {
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i + 1 < rowLength; i++)
            {
                int a = start + j * rowLength + i;
                int b = a + 1;
                int c = a + rowLength;
                int d = c + 1;
                if (inward)
                {
                    AddTriangle(a, b, d);
                    AddTriangle(a, d, c);
                }
                else
                {
                    AddTriangle(a, d, b);
                    AddTriangle(a, c, d);
                }
            }
        }
    }
}
