using KelvoChase.Desktop.Rendering;

namespace KelvoChase.Desktop.Tests;

/// <summary>
/// The font atlas's layout: glyphs packed in rows without touching, inside the atlas, and its
/// mipmaps laid out and averaged as the upload reads them (a wrong offset garbles small text).
/// </summary>
public sealed class FontAtlasLayoutTests
{
    public static TheoryData<int[], int, int> Packings => new()
    {
        // glyph widths and heights (pairs), atlas width, margin
        { new[] { 10, 20, 10, 20, 10, 20 }, 64, 2 },
        { new[] { 5, 30, 40, 10, 12, 25, 3, 3, 60, 8, 1, 1 }, 64, 4 },
        { new[] { 0, 0, 7, 9, 0, 12 }, 32, 1 },
        // Wider than the atlas: a row of its own.
        { new[] { 100, 10, 10, 10 }, 64, 2 },
    };

    [Theory]
    [MemberData(nameof(Packings))]
    public void Glyphs_with_their_margins_never_overlap_and_lie_inside_the_atlas(int[] dims, int width, int margin)
    {
        var sizes = new List<(int Width, int Height)>();
        for (int i = 0; i < dims.Length; i += 2)
            sizes.Add((dims[i], dims[i + 1]));

        (int X, int Y)[] places = GlyphPacker.Pack(sizes, width, margin, heightStep: 8, out int height);

        Assert.Equal(0, height % 8);
        var cells = new List<(int X0, int Y0, int X1, int Y1)>();
        for (int i = 0; i < sizes.Count; i++)
        {
            (int x, int y) = places[i];
            Assert.True(x >= margin && y >= margin, $"glyph {i} sits in the atlas's edge margin");
            Assert.True(y + sizes[i].Height + margin <= height, $"glyph {i} runs below the atlas");
            if (sizes[i].Width + 2 * margin <= width)
                Assert.True(x + sizes[i].Width + margin <= width, $"glyph {i} runs past the atlas's side");
            cells.Add((x - margin, y - margin, x + sizes[i].Width + margin, y + sizes[i].Height + margin));
        }

        for (int a = 0; a < cells.Count; a++)
        {
            for (int b = a + 1; b < cells.Count; b++)
            {
                bool apart = cells[a].X1 <= cells[b].X0 || cells[b].X1 <= cells[a].X0 || cells[a].Y1 <= cells[b].Y0 || cells[b].Y1 <= cells[a].Y0;
                Assert.True(apart, $"glyphs {a} and {b} overlap");
            }
        }
    }

    [Fact]
    public void Rows_fill_the_width_before_a_new_one_starts()
    {
        var sizes = Enumerable.Repeat((Width: 12, Height: 12), 10).ToList();

        GlyphPacker.Pack(sizes, atlasWidth: 80, margin: 2, heightStep: 8, out int height);

        // Five 16-pixel cells a row, two rows of 16: no row is wasted.
        Assert.Equal(32, height);
    }

    public static TheoryData<int, int, int[]> Chains => new()
    {
        // width, height, then each level's width and height
        { 8, 4, new[] { 8, 4, 4, 2, 2, 1, 1, 1 } },
        { 5, 3, new[] { 5, 3, 2, 1, 1, 1 } },
        { 1, 1, new[] { 1, 1 } },
        { 16, 2, new[] { 16, 2, 8, 1, 4, 1, 2, 1, 1, 1 } },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void The_chain_halves_each_level_down_to_one_pixel(int width, int height, int[] levels)
    {
        Assert.Equal(levels.Length / 2, CoverageMipmaps.LevelCount(width, height));
        int total = 0;
        for (int i = 0; i < levels.Length; i += 2)
            total += levels[i] * levels[i + 1];
        Assert.Equal(total, CoverageMipmaps.ChainLength(width, height));
    }

    [Fact]
    public void Each_level_is_the_mean_of_the_pixels_under_it_and_follows_the_one_before()
    {
        // A 4x2 image: a bright left half and a dim right half.
        byte[] chain = new byte[CoverageMipmaps.ChainLength(4, 2)];
        byte[] image = { 255, 255, 0, 40, 255, 253, 0, 40 };
        image.CopyTo(chain, 0);

        CoverageMipmaps.Fill(chain, 4, 2);

        Assert.Equal(image, chain[..8]);
        Assert.Equal(new byte[] { 255, 20 }, chain[8..10]);
        // The last level, one pixel, averages the level before it (rounded).
        Assert.Equal(new byte[] { 138 }, chain[10..11]);
    }

    [Fact]
    public void An_odd_size_rounds_down_and_reads_only_its_own_level()
    {
        // 3x1 halves to 1x1, from the first two pixels: the third has no pair and must not pull in the next level.
        byte[] chain = new byte[CoverageMipmaps.ChainLength(3, 1)];
        new byte[] { 100, 200, 9 }.CopyTo(chain, 0);

        CoverageMipmaps.Fill(chain, 3, 1);

        Assert.Equal(new byte[] { 100, 200, 9, 150 }, chain);
    }
}
