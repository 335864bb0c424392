/*
 * Paints a 128-pixel icon from a theme's colours, working from back to front. Paint first lets
 * PaintBackdrop write every pixel, then blends shapes over it: a sunset scene, or a day or night
 * sky with a skyline, followed by the road and, for the tutorial, a cone. The helpers share no
 * state but the painter they are handed, so the order of calls alone decides what covers what.
 * Coordinates are pixels with y growing downward.
 */
using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Content;

/// <summary>
/// Paints each theme's icon from its own palette: a road running into a skyline under the
/// theme's sky, with a sun and clouds by day, a moon, stars and lit windows at night, a low sun
/// behind red mesas at dusk, and a training cone on the tutorial's road.
/// </summary>
public static class ThemeIcons
{
    /// <summary>
    /// Width and height in pixels. Many shapes use fixed coordinates chosen for 128, such as the
    /// sun at (94, 30), so changing this alone would not rescale the picture.
    /// </summary>
    public const int k_Size = 128;

    private const float k_Corner = 18f;
    /// <summary>
    /// The row where sky meets ground, counted from the top: rows 0 to 79 are sky, 80 to 127
    /// ground.
    /// </summary>
    private const float k_Horizon = 80f;

    public static Sprite Paint(ThemeStyle style)
    {
        var painter = new SpritePainter(style.themeName + " Icon", k_Size, k_Size);
        // Sunset wins over lit windows: a style with both is painted as a sunset, without a
        // skyline.
        bool night = style.litWindowShare > 0f && !style.sunset;
        // Must run first, since it overwrites colour and alpha across the whole sprite and would
        // wipe out any shape already painted.
        PaintBackdrop(painter.Sprite, style);
        if (style.sunset)
        {
            PaintSunset(painter, style);
        }
        else
        {
            if (night)
                PaintNightSky(painter, style);
            else
                PaintDaySky(painter, style);
            PaintSkyline(painter, style, night);
        }

        PaintRoad(painter, style);
        if (style == ThemeStyles.Tutorial)
            PaintCone(painter, new Vector2(k_Size * 0.5f, 104f));
        return painter.Sprite;
    }

    /// <summary>Sky gradient over the ground, cut to a rounded square; written pixel by pixel (the painter only blends shapes).</summary>
    private static void PaintBackdrop(Sprite sprite, ThemeStyle style)
    {
        byte[] px = sprite.Pixels;
        for (int y = 0; y < k_Size; y++)
        {
            // Row 0 is exactly skyTop and row 80 exactly farGround, so the two gradients meet in a
            // hard edge at the horizon.
            Color c = y < k_Horizon ? Color.Lerp(style.skyTop, style.skyHorizon, y / k_Horizon) : Color.Lerp(style.farGround, style.ground, (y - k_Horizon) / (k_Size - k_Horizon));
            for (int x = 0; x < k_Size; x++)
            {
                // Samples at the pixel's centre and softens the outline over one pixel: a distance
                // of -0.5 or less gives full alpha, 0 gives half, 0.5 or more gives none.
                float coverage = Math.Clamp(0.5f - RoundedSquareDistance(x + 0.5f, y + 0.5f), 0f, 1f);
                int i = (y * k_Size + x) * 4;
                px[i] = ToByte(c.R);
                px[i + 1] = ToByte(c.G);
                px[i + 2] = ToByte(c.B);
                px[i + 3] = ToByte(coverage);
            }
        }

        sprite.MarkChanged();
    }

    private static void PaintDaySky(SpritePainter p, ThemeStyle style)
    {
        var sun = new Vector2(94f, 30f);
        Color rays = Color.FromHex("#ffe27a");
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Eight rays, 45 degrees apart, run from 17 to 23 pixels out, which leaves a gap of 4
            // around the disc of radius 13.
            p.FillLine(sun + d * 17f, sun + d * 23f, 3f, rays);
        }

        p.FillCircle(sun, 13f, Color.FromHex("#ffd23a"));
        Cloud(p, new Vector2(34f, 28f), 1f, style.cloudColor);
        Cloud(p, new Vector2(70f, 50f), 0.7f, style.cloudColor);
    }

    private static void PaintNightSky(SpritePainter p, ThemeStyle style)
    {
        // Fixed places, so night icons share one star pattern. The skyline is painted later and
        // can cover the lower stars.
        var stars = new Vector2[] { new(18f, 16f), new(40f, 30f), new(58f, 12f), new(76f, 40f), new(112f, 54f), new(26f, 48f), new(68f, 24f) };
        foreach (Vector2 s in stars)
            p.FillStar(s, 3.2f, 1.3f, 4, Color.FromHex("#fff6c8"));

        var moon = new Vector2(96f, 28f);
        p.FillCircle(moon, 14f, Color.FromHex("#fff1b8"));
        // The crescent's bite takes the sky's colour at that height.
        p.FillCircle(moon + new Vector2(6f, -4f), 12f, Color.Lerp(style.skyTop, style.skyHorizon, (moon.Y - 4f) / k_Horizon));
    }

    /// <summary>A big sun half sunk behind the horizon, banded by haze, with mesas and a cactus against it.</summary>
    private static void PaintSunset(SpritePainter p, ThemeStyle style)
    {
        var sun = new Vector2(k_Size * 0.5f, k_Horizon - 2f);
        p.FillCircle(sun, 34f, Color.Lerp(style.skyHorizon, Color.FromHex("#ffe08a"), 0.5f));
        p.FillCircle(sun, 26f, Color.FromHex("#ffd05a"));
        // Draws three haze bars, at y = 60, 67 and 74; the next would fall at 81, below the sun's
        // centre at 78.
        for (float y = sun.Y - 18f; y < sun.Y; y += 7f)
            p.FillRoundedRect(sun.X - 30f, y, 60f, 2f, 1f, Color.Lerp(style.skyHorizon, Color.White, 0.15f));
        Cloud(p, new Vector2(30f, 30f), 0.8f, style.cloudColor);

        // A style may have no rock colours or just one: with none both mesas are gray, with one
        // they share it.
        Color far = style.rockColors.Length > 0 ? style.rockColors[0] : Color.Gray;
        Color near = style.rockColors.Length > 1 ? style.rockColors[1] : far;
        // Both mesas reach one pixel below the horizon, so no strip of sky shows under them.
        p.FillPolygon(new[] { new Vector2(0f, k_Horizon + 1f), new Vector2(2f, 50f), new Vector2(30f, 50f), new Vector2(36f, 62f), new Vector2(44f, k_Horizon + 1f) }, far);
        p.FillPolygon(new[] { new Vector2(84f, k_Horizon + 1f), new Vector2(92f, 56f), new Vector2(110f, 56f), new Vector2(114f, 44f), new Vector2(128f, 44f), new Vector2(128f, k_Horizon + 1f) }, near);

        Color cactus = style.leaves.Length > 0 ? style.leaves[0] : Color.Green;
        // The trunk comes first, then each arm as an upright and a short bar that joins it to the
        // trunk.
        p.FillRoundedRect(20f, 70f, 6f, 30f, 3f, cactus);
        p.FillRoundedRect(13f, 78f, 5f, 12f, 2.5f, cactus);
        p.FillRoundedRect(13f, 86f, 10f, 4f, 2f, cactus);
        p.FillRoundedRect(28f, 74f, 5f, 10f, 2.5f, cactus);
        p.FillRoundedRect(24f, 82f, 9f, 4f, 2f, cactus);
    }

    /// <summary>
    /// Three puffs over a flat base. The given point is the middle of the base's top edge, and
    /// scale multiplies offsets and radii alike, so the shape keeps its proportions.
    /// </summary>
    private static void Cloud(SpritePainter p, Vector2 at, float scale, Color color)
    {
        p.FillCircle(at + new Vector2(-9f, 2f) * scale, 7f * scale, color);
        p.FillCircle(at + new Vector2(0f, -3f) * scale, 9f * scale, color);
        p.FillCircle(at + new Vector2(10f, 2f) * scale, 7f * scale, color);
        p.FillRoundedRect(at.X - 16f * scale, at.Y, 32f * scale, 8f * scale, 4f * scale, color);
    }

    private static void PaintSkyline(SpritePainter p, ThemeStyle style, bool night)
    {
        // Draws are taken in sequence, so an extra or missing call changes every later width and
        // height. Lit windows take one draw each at night and none by day.
        var variation = new Variation(style.themeName + " icon");
        float x = 2f;
        int index = 0;
        while (x < k_Size - 2f)
        {
            float width = variation.Range(12f, 20f);
            // Trims the last building to end at x = 126. One of 8 pixels or less gets no windows,
            // as no column fits.
            width = MathF.Min(width, k_Size - 2f - x);
            // Taller at the sides, low in the middle where the road runs off.
            float side = MathF.Abs((x + width * 0.5f) - k_Size * 0.5f) / (k_Size * 0.5f);
            // With side near 0 in the middle the height is 12 to 22; a building centred on x = 10
            // has side 0.84 and stands about 37 to 47 tall.
            float height = 12f + side * 30f + variation.Range(0f, 10f);
            float top = k_Horizon - height;
            // Colours repeat in order. The length check also keeps the remainder from dividing by
            // zero.
            Color wall = style.buildingColors.Length > 0 ? style.buildingColors[index % style.buildingColors.Length] : Color.Gray;
            p.FillRoundedRect(x, top, width - 1f, height + 1f, 1f, wall);
            for (float wy = top + 4f; wy < k_Horizon - 5f; wy += 7f)
            {
                for (float wx = x + 3f; wx + 3f < x + width - 2f; wx += 5f)
                {
                    // The added 0.25 lights more windows than the style's own share would.
                    bool lit = night && variation.Next() < style.litWindowShare + 0.25f;
                    p.FillRoundedRect(wx, wy, 3f, 4f, 0.5f, lit ? style.litWindow : style.window);
                }
            }

            x += width;
            index++;
        }
    }

    private static void PaintRoad(SpritePainter p, ThemeStyle style)
    {
        float mid = k_Size * 0.5f;
        // The kerb is painted first and the narrower road over it, which leaves an edge 1 pixel
        // wide at the horizon and 6 at the bottom.
        Vector2[] kerb = { new(mid - 4f, k_Horizon), new(mid + 4f, k_Horizon), new(mid + 50f, k_Size), new(mid - 50f, k_Size) };
        Vector2[] road = { new(mid - 3f, k_Horizon), new(mid + 3f, k_Horizon), new(mid + 44f, k_Size), new(mid - 44f, k_Size) };
        p.FillPolygon(kerb, style.kerb);
        p.FillPolygon(road, style.asphalt);
        // Two dashed lane lines running to the horizon.
        foreach (float side in new[] { -1f, 1f })
        {
            // t runs from 0 at the horizon to 1 at the bottom. Five dashes start at 0.08, 0.30,
            // 0.52, 0.74 and 0.96, the last cut off at 1. At 0.52 a dash starts about 8.3 pixels
            // from the middle and is 2.3 thick, so the lines spread and thicken as they come
            // nearer.
            for (float t = 0.08f; t < 1f; t += 0.22f)
            {
                float t1 = MathF.Min(1f, t + 0.11f);
                var a = new Vector2(mid + side * (1f + 14f * t), k_Horizon + (k_Size - k_Horizon) * t);
                var b = new Vector2(mid + side * (1f + 14f * t1), k_Horizon + (k_Size - k_Horizon) * t1);
                p.FillLine(a, b, 1f + 2.5f * t, style.laneMarking);
            }
        }
    }

    private static void PaintCone(SpritePainter p, Vector2 foot)
    {
        Color orange = Color.FromHex("#ff7a1a");
        p.FillRoundedRect(foot.X - 13f, foot.Y - 3f, 26f, 6f, 2f, Color.FromHex("#2a2a2a"));
        Vector2[] cone = { new(foot.X - 9f, foot.Y - 2f), new(foot.X + 9f, foot.Y - 2f), new(foot.X + 2.5f, foot.Y - 26f), new(foot.X - 2.5f, foot.Y - 26f) };
        p.FillPolygon(cone, orange);
        // The corners follow the cone's slanted sides: its half-width is about 6.6 at 11 pixels up
        // and 5 at 17, so a change to the cone needs new numbers here.
        Vector2[] band = { new(foot.X - 6.6f, foot.Y - 11f), new(foot.X + 6.6f, foot.Y - 11f), new(foot.X + 5f, foot.Y - 17f), new(foot.X - 5f, foot.Y - 17f) };
        p.FillPolygon(band, Color.White);
    }

    /// <summary>
    /// Signed distance in pixels to the rounded outline, negative inside. The centre of the corner
    /// pixel (0.5, 0.5) gives 17.5 on both axes, so 24.7 - 18 = 6.7, outside; halfway down the left
    /// edge the result is 17.5 - 18 = -0.5, inside.
    /// </summary>
    private static float RoundedSquareDistance(float x, float y)
    {
        float half = k_Size * 0.5f;
        float qx = MathF.Abs(x - half) - (half - k_Corner);
        float qy = MathF.Abs(y - half) - (half - k_Corner);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - k_Corner;
    }

    /// <summary>
    /// Clamps before the cast, which would otherwise wrap: 1.2 gives 306, stored as 255 rather than
    /// 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
