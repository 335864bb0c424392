/*
 * Checks sprites painted in code by reading their pixel bytes directly, with no engine started and
 * nothing drawn on screen. The pixels are four bytes each, stored row by row, with red first and
 * alpha last. The tests sample chosen points or count opaque pixels, so they pin down coverage,
 * not exact shapes.
 */
using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.UI;

namespace KelvoChase.Engine.Tests;

public sealed class UISpritePainterTests
{
    /// <summary>
    /// For x 26, y 16 in a 32-wide sprite the index is (16 * 32 + 26) * 4 + 3 = 2155.
    /// </summary>
    private static byte Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    [Fact]
    public void A_painted_circle_is_solid_inside_clear_outside_and_soft_on_its_edge()
    {
        Sprite s = new SpritePainter("Dot", 32, 32).FillCircle(new Vector2(16.5f, 16.5f), 10f, Color.Red).Sprite;

        Assert.Equal(255, Alpha(s, 16, 16));
        Assert.Equal(0, Alpha(s, 1, 1));
        // A pixel centred right on the rim is about half covered.
        byte rim = Alpha(s, 26, 16);
        // Pixel 26 has its centre at 26.5, exactly the radius of 10 from 16.5. The range is wide
        // so that the smoothing method may vary while a hard edge of 0 or 255 still fails.
        Assert.InRange(rim, 60, 200);
        Assert.Equal(255, s.Pixels[(16 * 32 + 16) * 4]);
    }

    [Fact]
    public void Polygons_fill_by_the_even_odd_rule_in_either_winding()
    {
        Vector2[] clockwise = { new(4f, 4f), new(28f, 4f), new(28f, 28f), new(4f, 28f) };
        Vector2[] anticlockwise = clockwise.Reverse().ToArray();

        Sprite a = new SpritePainter("A", 32, 32).FillPolygon(clockwise, Color.White).Sprite;
        Sprite b = new SpritePainter("B", 32, 32).FillPolygon(anticlockwise, Color.White).Sprite;

        Assert.Equal(a.Pixels, b.Pixels);
        Assert.Equal(255, Alpha(a, 16, 16));
        Assert.Equal(0, Alpha(a, 1, 16));
    }

    [Fact]
    public void The_ready_made_icons_fill_their_square_and_leave_the_corners_clear()
    {
        Sprite[] icons =
        {
            SpriteShapes.Heart(48, Color.Red), SpriteShapes.Star(48, Color.Yellow),
            SpriteShapes.Lightning(48, Color.Yellow), SpriteShapes.Magnet(48, Color.Red, Color.White),
            SpriteShapes.Arrow(48, new Vector2(0f, 1f), Color.White), SpriteShapes.RoundedPanel(12, Color.White),
        };

        foreach (Sprite icon in icons)
        {
            int covered = 0;
            for (int i = 3; i < icon.Pixels.Length; i += 4)
                covered += icon.Pixels[i] > 128 ? 1 : 0;
            // More than an eighth of the pixels must be over half opaque; a 48x48 sprite needs
            // more than 288 of its 2304.
            Assert.True(covered > icon.Width * icon.Height / 8, $"{icon.Name} is almost empty");
            if (icon.Name != "RoundedPanel")
                Assert.Equal(0, Alpha(icon, 0, 0));
        }
    }
}
