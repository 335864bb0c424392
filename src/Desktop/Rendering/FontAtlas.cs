using KelvoChase.Engine.Diagnostics;
using Raylib_cs;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// A TrueType font rasterized into an atlas image with its mipmaps, all on the CPU and so on any
/// thread: the window's thread only uploads the finished image (<see cref="UiFont.FromAtlas"/>).
/// Rasterizing the game's letters takes longer than opening the window, so it runs meanwhile.
/// </summary>
public sealed unsafe class FontAtlas
{
    private const int Padding = 4;

    private FontAtlas(string name, int baseSize, int count, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        Name = name;
        BaseSize = baseSize;
        Count = count;
        Glyphs = glyphs;
        Recs = recs;
        Image = image;
    }

    public string Name { get; }

    public int BaseSize { get; }

    public int Count { get; }

    public int GlyphPadding => Padding;

    public GlyphInfo* Glyphs { get; }

    public Rectangle* Recs { get; }

    /// <summary>The atlas with its whole mipmap chain, freed once uploaded.</summary>
    public Image Image { get; }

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

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // The mipmaps are made here, off the window's thread, so the upload is the only GL work.
        Raylib.ImageMipmaps(&atlas);
        return new FontAtlas(Path.GetFileName(path), size, codepoints.Length, glyphs, recs, atlas);
    }
}
