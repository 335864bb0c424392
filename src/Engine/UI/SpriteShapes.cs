/*
 * Builds icon and panel sprites from code, with no image files. Each method makes a new painter,
 * lays shapes over one another in call order and returns its sprite, so no state is shared and
 * every call paints the pixels afresh. Round shapes stop a pixel short of the sprite's edge to
 * leave room for their soft rim. A size of zero or less throws in the sprite's constructor.
 */
using System.Numerics;
using KelvoChase.Engine.Rendering;

namespace KelvoChase.Engine.UI;

/// <summary>Ready-made icons and panels painted with <see cref="SpritePainter"/>.</summary>
public static class SpriteShapes
{
    public static Sprite Circle(int size, Color color) =>
        new SpritePainter("Circle", size, size).FillCircle(new Vector2(size / 2f), size / 2f - 1f, color).Sprite;

    /// <summary>
    /// The band grows inward from the outer radius: size 64 with thickness 6 gives radii 31 and 25.
    /// </summary>
    public static Sprite Ring(int size, float thickness, Color color) =>
        new SpritePainter("Ring", size, size).FillRing(new Vector2(size / 2f), size / 2f - 1f, size / 2f - 1f - thickness, color).Sprite;

    /// <summary>A rounded rectangle set up for nine-slice drawing, so one sprite makes panels and buttons of any size.</summary>
    public static Sprite RoundedPanel(int radius, Color color, Color? border = null, float borderWidth = 0f)
    {
        // Two pixels stay between the slice borders set below: radius 12 gives 28 pixels, less 13
        // on each side.
        int size = radius * 2 + 4;
        var painter = new SpritePainter("RoundedPanel", size, size);
        if (border is { } b && borderWidth > 0f)
        {
            painter.FillRoundedRect(0f, 0f, size, size, radius, b);
            // Drawn over the border shape; taking the border's width off the radius keeps both
            // corner arcs on one centre.
            painter.FillRoundedRect(borderWidth, borderWidth, size - 2f * borderWidth, size - 2f * borderWidth, MathF.Max(0f, radius - borderWidth), color);
        }
        else
        {
            painter.FillRoundedRect(0f, 0f, size, size, radius, color);
        }

        painter.Sprite.Border = new Vector4(radius + 1, radius + 1, radius + 1, radius + 1);
        return painter.Sprite;
    }

    public static Sprite Heart(int size, Color color) =>
        new SpritePainter("Heart", size, size).FillHeart(new Vector2(size / 2f), size - 2f, color).Sprite;

    /// <summary>
    /// The centre sits below the middle because the lower tips reach down less far than the top tip
    /// reaches up.
    /// </summary>
    public static Sprite Star(int size, Color color) =>
        new SpritePainter("Star", size, size).FillStar(new Vector2(size / 2f, size * 0.53f), size / 2f - 1f, size * 0.2f, 5, color).Sprite;

    /// <summary>An arrow pointing along <paramref name="direction"/> (x right, y up).</summary>
    public static Sprite Arrow(int size, Vector2 direction, Color color)
    {
        // Y is flipped because sprite rows grow downward; a zero direction points right.
        Vector2 d = direction.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(direction.X, -direction.Y)) : Vector2.UnitX;
        var n = new Vector2(-d.Y, d.X);
        var c = new Vector2(size / 2f);
        float s = size / 2f - 2f;
        Vector2[] pts =
        {
            c + d * s,
            c + n * s * 0.8f,
            c + n * s * 0.3f,
            c + n * s * 0.3f - d * s,
            c - n * s * 0.3f - d * s,
            c - n * s * 0.3f,
            c - n * s * 0.8f,
        };
        return new SpritePainter("Arrow", size, size).FillPolygon(pts, color).Sprite;
    }

    public static Sprite Lightning(int size, Color color)
    {
        // Corners are laid out on a 32-unit grid and scaled, so at size 64 the point (19, 1) lands
        // on (38, 2).
        float k = size / 32f;
        Vector2[] pts =
        {
            new(19f * k, 1f * k), new(6f * k, 18f * k), new(14f * k, 18f * k),
            new(11f * k, 31f * k), new(26f * k, 12f * k), new(17f * k, 12f * k),
        };
        return new SpritePainter("Lightning", size, size).FillPolygon(pts, color).Sprite;
    }

    /// <summary>A horseshoe magnet, open end up, with light tips.</summary>
    public static Sprite Magnet(int size, Color color, Color tips)
    {
        float k = size / 32f;
        var c = new Vector2(16f * k, 16f * k);
        float outer = 13f * k, inner = 6f * k;
        // The arc from 0 to 180 degrees is the lower half, since angles grow clockwise. The legs
        // match its band (x 3 to 10 and 22 to 29) and run half a unit past its ends to hide the
        // seam; the tips come last to cover the legs.
        return new SpritePainter("Magnet", size, size)
            .FillArc(c, outer, inner, 0f, 180f, color)
            .FillRoundedRect(3f * k, 5f * k, 7f * k, 11.5f * k, 0.5f * k, color)
            .FillRoundedRect(22f * k, 5f * k, 7f * k, 11.5f * k, 0.5f * k, color)
            .FillRoundedRect(3f * k, 2f * k, 7f * k, 5f * k, 1f * k, tips)
            .FillRoundedRect(22f * k, 2f * k, 7f * k, 5f * k, 1f * k, tips)
            .Sprite;
    }
}
