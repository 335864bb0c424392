using KelvoChase.Engine.Diagnostics;
using Raylib_cs;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// A TrueType font rasterized into a one-channel coverage atlas with its mipmaps, all on the
/// CPU and so on any thread: the window's thread only uploads the finished bytes
/// (<see cref="UiFont.FromAtlas"/>). Rasterizing the game's letters takes longer than opening
/// the window, so it runs meanwhile.
/// </summary>
public sealed unsafe class FontAtlas
{
    private const int Padding = 4;

    // Wide rows and only as many as the glyphs fill; the height stays a multiple of eight so
    // the first mipmap levels halve it exactly.
    private const int Width = 2048;
    private const int HeightStep = 8;

    private FontAtlas(string name, int baseSize, int count, GlyphInfo* glyphs, Rectangle* recs, byte[] coverage, int height)
    {
        Name = name;
        BaseSize = baseSize;
        Count = count;
        Glyphs = glyphs;
        Recs = recs;
        Coverage = coverage;
        Height = height;
    }

    public string Name { get; }

    public int BaseSize { get; }

    public int Count { get; }

    public int GlyphPadding => Padding;

    public GlyphInfo* Glyphs { get; }

    /// <summary>Each glyph's place in the atlas, allocated as the window library frees it with the font.</summary>
    public Rectangle* Recs { get; }

    /// <summary>The atlas, one byte a pixel, with its whole mipmap chain after it.</summary>
    public byte[] Coverage { get; }

    public int AtlasWidth => Width;

    public int Height { get; }

    public int Mipmaps => CoverageMipmaps.LevelCount(Width, Height);

    /// <summary>Starts rasterizing <paramref name="path"/> on a worker; the task's result is null when the file is missing or unreadable.</summary>
    public static Task<FontAtlas?> Start(string path, int size, int[] codepoints) => Task.Run(() => Build(path, size, codepoints));

    private static FontAtlas? Build(string path, int size, int[] codepoints)
    {
        byte[] file;
        try
        {
            if (!File.Exists(path))
                return null;
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The font {path} could not be read: {e.Message}");
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs is null)
        {
            Log.Warning($"The font {path} could not be read.");
            return null;
        }

        int count = codepoints.Length;
        var sizes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++)
            sizes[i] = (Math.Min(glyphs[i].Image.Width, Width - 2 * Padding), glyphs[i].Image.Height);
        (int X, int Y)[] places = GlyphPacker.Pack(sizes, Width, Padding, HeightStep, out int height);

        var coverage = new byte[CoverageMipmaps.ChainLength(Width, height)];
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            (int x, int y) = places[i];
            (int w, int h) = sizes[i];
            recs[i] = new Rectangle(x, y, w, h);
            Image image = glyphs[i].Image;
            // The rasterizer gives one byte of coverage a pixel.
            var pixels = (byte*)image.Data;
            if (pixels is null || image.Format != PixelFormat.UncompressedGrayscale)
                continue;
            for (int row = 0; row < h; row++)
                new ReadOnlySpan<byte>(pixels + row * image.Width, w).CopyTo(coverage.AsSpan((y + row) * Width + x, w));
        }

        // The mipmaps are made here, off the window's thread, so the upload is the only GL work.
        CoverageMipmaps.Fill(coverage, Width, height);
        return new FontAtlas(Path.GetFileName(path), size, count, glyphs, recs, coverage, height);
    }
}
