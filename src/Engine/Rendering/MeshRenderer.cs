using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Rendering;

/// <summary>Draws the object's mesh (from its <see cref="MeshFilter"/>) with a material and a tint.</summary>
public sealed class MeshRenderer : Component
{
    private MeshFilter? _filter;

    public Material? Material { get; set; }

    /// <summary>Multiplied with the material colour; per renderer, so copies can differ.</summary>
    public Color Tint { get; set; } = Color.White;

    public MeshFilter? Filter => _filter is { IsDestroyed: false } ? _filter : _filter = GetComponent<MeshFilter>();

    public Mesh? Mesh => Filter?.Mesh;

    protected internal override void Awake() => RenderRegistry.Add(this);

    protected internal override void OnDestroy() => RenderRegistry.Remove(this);
}
