namespace KelvoChase.Engine.Rendering;

/// <summary>How a surface is shaded. Shared between renderers; a renderer's tint is its own.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    public Color Color { get; set; }

    /// <summary>Added light, so lamps and signs glow in the dark.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn without lighting or fog (sky, interface-like pieces in the world).</summary>
    public bool Unlit { get; set; }

    /// <summary>Bent by the world curvature (everything on the road); the sky is not.</summary>
    public bool Curved { get; set; } = true;

    /// <summary>Drawn after opaque geometry with alpha blending.</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// The global float (<see cref="RenderSettings.SetGlobalFloat"/>) that flashes this surface pale
    /// and see-through, from 0 (not at all) to 1; null for a surface that never flashes. A surface
    /// that may flash is drawn with the transparent ones, so it can fade at any moment.
    /// </summary>
    public string? FlashGlobal { get; set; }

    public override string ToString() => Name;
}
