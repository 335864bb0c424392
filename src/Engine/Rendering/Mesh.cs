using System.Numerics;

namespace KelvoChase.Engine.Rendering;

/// <summary>
/// Geometry to draw. Primitives are unit-sized (a 1x1x1 box, a sphere of diameter 1, a
/// cylinder and cone 1 wide and 1 tall, a 1x1 plane facing up) and centred on the origin.
/// Custom meshes carry triangles with per-vertex colours and normals; the renderer uploads
/// them once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Mesh(MeshKind kind, string name)
    {
        Kind = kind;
        Name = name;
    }

    public static readonly Mesh Box = new(MeshKind.Box, "Box");
    public static readonly Mesh Sphere = new(MeshKind.Sphere, "Sphere");
    public static readonly Mesh Cylinder = new(MeshKind.Cylinder, "Cylinder");
    public static readonly Mesh Plane = new(MeshKind.Plane, "Plane");
    public static readonly Mesh Cone = new(MeshKind.Cone, "Cone");

    public MeshKind Kind { get; }

    public string Name { get; }

    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    public Color[] Colors { get; private set; } = Array.Empty<Color>();

    public int[] Indices { get; private set; } = Array.Empty<int>();

    /// <summary>Changes whenever the geometry is replaced.</summary>
    public int Version { get; private set; }

    /// <summary>Local bounds, for culling.</summary>
    public Vector3 BoundsMin { get; private set; } = new(-0.5f);

    public Vector3 BoundsMax { get; private set; } = new(0.5f);

    /// <summary>Renderer-side data (an uploaded GPU mesh); owned by the host.</summary>
    public object? HostData { get; set; }

    public static Mesh Custom(string name, Vector3[] vertices, Vector3[] normals, Color[] colors, int[] indices)
    {
        var mesh = new Mesh(MeshKind.Custom, name);
        mesh.SetGeometry(vertices, normals, colors, indices);
        return mesh;
    }

    public void SetGeometry(Vector3[] vertices, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (Kind != MeshKind.Custom)
            throw new InvalidOperationException("Only custom meshes carry their own geometry.");
        if (normals.Length != vertices.Length || colors.Length != vertices.Length)
            throw new ArgumentException("Every vertex needs a normal and a colour.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Indices must form whole triangles.");
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Vector3 min = vertices.Length > 0 ? vertices[0] : Vector3.Zero;
        Vector3 max = min;
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsMin = min;
        BoundsMax = max;
        Version++;
    }

    public override string ToString() => Name;
}
