namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// Places glyph bitmaps in an atlas of a fixed width: tallest first, in rows as high as their
/// tallest glyph, each with a clear margin around it. The atlas is then only as tall as its
/// rows, where a grid of equal rows left most of a large texture empty, and every byte of it
/// goes up to the graphics card at the start.
/// </summary>
public static class GlyphPacker
{
    /// <summary>
    /// The top-left corner of each glyph's bitmap (its margin lies around it), and the atlas
    /// height the rows need, a multiple of <paramref name="heightStep"/> so each mipmap level
    /// halves it evenly. A glyph wider than the atlas gets a row of its own and is cut at the edge.
    /// </summary>
    public static (int X, int Y)[] Pack(IReadOnlyList<(int Width, int Height)> sizes, int atlasWidth, int margin, int heightStep, out int atlasHeight)
    {
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++)
            order[i] = i;
        // Stable, so glyphs of one height keep their code point order along a row.
        int[] sorted = order.OrderByDescending(i => sizes[i].Height).ToArray();

        var places = new (int X, int Y)[sizes.Count];
        int x = 0, rowTop = 0, rowHeight = 0;
        foreach (int i in sorted)
        {
            int w = sizes[i].Width + 2 * margin, h = sizes[i].Height + 2 * margin;
            if (x > 0 && x + w > atlasWidth)
            {
                rowTop += rowHeight;
                x = 0;
                rowHeight = 0;
            }

            places[i] = (x + margin, rowTop + margin);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }

        int used = rowTop + rowHeight;
        atlasHeight = Math.Max(heightStep, (used + heightStep - 1) / heightStep * heightStep);
        return places;
    }
}
