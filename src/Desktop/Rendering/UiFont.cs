using System.Numerics;
using System.Text;
using KelvoChase.Engine.Diagnostics;
using Raylib_cs;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// A loaded font with a code point table of its own, so drawing and measuring a glyph is a
/// lookup rather than a scan, and nothing is allocated per character.
/// </summary>
public sealed unsafe class UiFont : IDisposable
{
    private const int AtlasSize = 64;
    private readonly Dictionary<int, int> _index = new();
    private readonly bool _owned;
    private readonly int _fallback;
    private Font _font;

    private UiFont(Font font, bool owned, bool hasMipmaps = false)
    {
        _font = font;
        _owned = owned;
        for (int i = 0; i < font.GlyphCount; i++)
            _index.TryAdd(font.Glyphs[i].Value, i);
        _fallback = _index.TryGetValue('?', out int q) ? q : 0;
        if (!hasMipmaps)
            Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }

    /// <summary>Starts rasterizing a TrueType file with the letters names may hold, on a worker (<see cref="FromAtlas"/> finishes it).</summary>
    public static Task<FontAtlas?> Prepare(string path)
    {
        int[] codepoints = Codepoints();
        return FontAtlas.Start(path, AtlasSize, codepoints);
    }

    /// <summary>Uploads an atlas made by <see cref="Prepare"/>, mipmaps and all; on the window's thread.</summary>
    public static UiFont FromAtlas(FontAtlas atlas)
    {
        var font = new Font
        {
            BaseSize = atlas.BaseSize,
            GlyphCount = atlas.Count,
            GlyphPadding = atlas.GlyphPadding,
            Glyphs = atlas.Glyphs,
            Recs = atlas.Recs,
            Texture = CoverageTexture.Upload(atlas.Coverage, atlas.AtlasWidth, atlas.Height, atlas.Mipmaps),
        };
        return new UiFont(font, owned: true, hasMipmaps: true) { Name = atlas.Name };
    }

    public string Name { get; private init; } = "built-in";

    /// <summary>raylib's own bitmap font: ASCII only, the last resort.</summary>
    public static UiFont BuiltIn() => new(Raylib.GetFontDefault(), owned: false);

    /// <summary>Width of one character at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        int i = IndexOf(codepoint);
        GlyphInfo g = _font.Glyphs[i];
        float advance = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
        return advance * size / _font.BaseSize + Spacing(size);
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out Rune r, out int used);
            width += Advance(r.Value, size);
            i += Math.Max(used, 1);
        }

        return width;
    }

    /// <summary>Draws one character with its line box's top-left corner at <paramref name="position"/> (pixels, y down).</summary>
    public void DrawGlyph(int codepoint, Vector2 position, float size, Raylib_cs.Color tint)
    {
        if (codepoint == ' ' || codepoint == '\t')
            return;
        int i = IndexOf(codepoint);
        GlyphInfo g = _font.Glyphs[i];
        Rectangle rec = _font.Recs[i];
        float scale = size / _font.BaseSize;
        float pad = _font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        var dst = new Rectangle(position.X + (g.OffsetX - pad) * scale, position.Y + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
        Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (_owned)
            Raylib.UnloadFont(_font);
        _font = default;
    }

    private static float Spacing(float size) => size / 64f;

    private int IndexOf(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : _fallback;

    // Latin with its supplements and extensions, Greek, Cyrillic, punctuation, currency signs,
    // arrows and a few symbols: what player names and the game's texts may hold.
    private static int[] Codepoints()
    {
        var list = new List<int>(1400);
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++)
                list.Add(c);
        }

        Range(0x20, 0x7E);
        Range(0xA0, 0x24F);
        Range(0x370, 0x3FF);
        Range(0x400, 0x482);
        Range(0x48A, 0x4FF);
        Range(0x1E00, 0x1EFF);
        Range(0x2010, 0x2044);
        Range(0x20A0, 0x20BF);
        Range(0x2190, 0x2199);
        foreach (int c in new[] { 0x2122, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2717, 0x2718, 0x26A1, 0x2022, 0x2026, 0xFFFD })
            list.Add(c);
        return list.ToArray();
    }
}
