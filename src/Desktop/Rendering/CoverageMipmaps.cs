namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// A one-byte-a-pixel image (a font's coverage) with its whole mipmap chain after it, laid out
/// as the texture upload reads it: each level half the one before (rounded down, at least one
/// pixel), each pixel the mean of the up to four under it.
/// </summary>
public static class CoverageMipmaps
{
    /// <summary>The number of levels down to one pixel, the full image included.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of the whole chain.</summary>
    public static int ChainLength(int width, int height)
    {
        int total = 0, levels = LevelCount(width, height);
        for (int level = 0, w = width, h = height; level < levels; level++)
        {
            total += w * h;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        return total;
    }

    /// <summary>Fills the levels after the first in <paramref name="chain"/>, whose first width × height bytes are the image.</summary>
    public static void Fill(byte[] chain, int width, int height)
    {
        int source = 0, w = width, h = height;
        int levels = LevelCount(width, height);
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int target = source + w * h;
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int sum = chain[source + y0 * w + x0] + chain[source + y0 * w + x1] + chain[source + y1 * w + x0] + chain[source + y1 * w + x1];
                    chain[target + y * nw + x] = (byte)((sum + 2) / 4);
                }
            }

            source = target;
            w = nw;
            h = nh;
        }
    }
}
