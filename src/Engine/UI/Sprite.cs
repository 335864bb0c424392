using System.Numerics;

namespace KelvoChase.Engine.UI;

/// <summary>
/// An image made by code: RGBA8 pixels, rows from the top. The host uploads it once and again
/// when <see cref="Version"/> changes.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes a pixel (r, g, b, a, straight alpha), row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top) for <see cref="ImageType.Sliced"/>.</summary>
    public Vector4 Border { get; set; }

    public int Version { get; private set; }

    /// <summary>Renderer-side data (an uploaded texture); owned by the host.</summary>
    public object? HostData { get; set; }

    /// <summary>Call after changing <see cref="Pixels"/> so the host uploads them again.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => Name;
}
