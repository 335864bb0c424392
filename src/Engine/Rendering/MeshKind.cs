namespace KelvoChase.Engine.Rendering;

/// <summary>The shapes the renderer knows how to draw; Custom uses the mesh's own vertices.</summary>
public enum MeshKind
{
    Box,
    Sphere,
    Cylinder,
    Plane,
    Cone,
    Custom,
}
