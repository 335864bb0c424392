using System.Numerics;
using KelvoChase.Engine.Rendering;

namespace KelvoChase.Engine.UI;

/// <summary>A text in the rectangle of its element, wrapped at its width, in the game's font.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Content { get; set; } = string.Empty;

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>Breaks lines that are wider than the rectangle at spaces.</summary>
    public bool Wrap { get; set; } = true;

    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.8f);

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;

    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow offset in canvas units (y up, so a drop shadow is negative y).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);
}
