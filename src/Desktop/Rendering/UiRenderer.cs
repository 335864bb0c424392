using System.Numerics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Engine.UI;
using Raylib_cs;
using EngineColor = KelvoChase.Engine.Rendering.Color;
using Image = KelvoChase.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using Transform = KelvoChase.Engine.Scene.Transform;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// Draws the interface after the 3D view: world texts projected through their cameras, then
/// every live canvas in sort order with its images, texts and input carets.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu";

    private readonly (Task<FontAtlas?> Regular, Task<FontAtlas?> Bold) _fonts;
    private UiFont? _regular;
    private UiFont? _bold;
    // Room for the busiest screen's graphics from the start: a screen that shows more than any
    // before it (a long shop tab) grows nothing in its frame.
    private readonly List<Canvas> _canvases = new(16);
    private readonly List<Graphic> _graphics = new(1024);
    private readonly List<(Graphic Graphic, float Scale)> _drawn = new(1024);
    private int _firstDrawn;
    private readonly List<TextMesh3D> _worldTexts = new();
    private readonly TextLayout _layout = new();
    private readonly Func<int, float> _advance;
    private readonly List<SpriteTexture> _textures = new(256);

    // Records for sprites not drawn yet, made with the renderer: a picture first shown in the
    // middle of a screen (the next frame of an animated one) is uploaded without making one.
    private readonly Stack<SpriteTexture> _spareTextures = new(SpareTextures);
    private const int SpareTextures = 128;
    private byte[] _bleed = Array.Empty<byte>();
    private UiFont? _currentFont;
    private float _currentSize;
    private int _screenHeight;
    private float _elementScale = 1f;
    private Rectangle? _scissor;

    /// <param name="fonts">The regular and bold atlases as <see cref="PrepareFonts"/> started them: <see cref="WarmUp"/> uploads them.</param>
    public UiRenderer((Task<FontAtlas?> Regular, Task<FontAtlas?> Bold) fonts)
    {
        _fonts = fonts;
        _advance = cp => _currentFont!.Advance(cp, _currentSize);
        for (int i = 0; i < SpareTextures; i++)
            _spareTextures.Push(new SpriteTexture());
    }

    /// <summary>Starts rasterizing the interface's two faces on workers, to be handed to the renderer once the window is open.</summary>
    public static (Task<FontAtlas?> Regular, Task<FontAtlas?> Bold) PrepareFonts() =>
        (UiFont.Prepare(FontPath("DejaVuSans.ttf")), UiFont.Prepare(FontPath("DejaVuSans-Bold.ttf")));

    /// <summary>
    /// Uploads the fonts and draws a letter of each, a plain rectangle and a picture into one
    /// pixel of the buffer in use: the first draw of each of these makes a software driver
    /// compile a shader for it, which is done here, before the first frame. It reads nothing of
    /// the engine, so it may run before the engine is free.
    /// </summary>
    public void WarmUp()
    {
        EnsureFonts();
        var pixel = new Rectangle(0f, 0f, 1f, 1f);
        Raylib.BeginScissorMode(0, 0, 1, 1);
        _regular!.DrawGlyph('K', Vector2.Zero, 1f, RlColor.White);
        _bold!.DrawGlyph('K', Vector2.Zero, 1f, RlColor.White);
        Raylib.DrawRectangleRec(pixel, RlColor.White);
        byte* white = stackalloc byte[] { 255, 255, 255, 255 };
        uint id = Rlgl.LoadTexture(white, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        var picture = new Texture2D { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Filtered and clamped as every picture of the interface is.
        Raylib.SetTextureFilter(picture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(picture, TextureWrap.Clamp);
        Raylib.DrawTexturePro(picture, pixel, pixel, Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.UnloadTexture(picture);
    }

    // Uploaded by the warm-up before the first frame: the workers have had the game's start to make them.
    private void EnsureFonts()
    {
        if (_regular is not null)
            return;
        _regular = _fonts.Regular.Result is { } regular ? UiFont.FromAtlas(regular) : FallBack();
        _bold = _fonts.Bold.Result is { } bold ? UiFont.FromAtlas(bold) : _regular;
        _currentFont = _regular;
    }

    /// <summary>
    /// Collects what the canvases draw this frame, in drawing order. True when a plain opaque
    /// panel covers the whole window (the shop's backdrop, the advertisement's): nothing drawn
    /// before it can be seen, so neither the world nor the screens under it are drawn.
    /// </summary>
    public bool Prepare(int width, int height)
    {
        _screenHeight = height;
        Canvas.ScreenSize = new Vector2(width, height);
        Canvas.GetLiveCanvases(_canvases);
        _drawn.Clear();
        foreach (Canvas canvas in _canvases)
        {
            float scale = canvas.Scale;
            canvas.CollectGraphics(_graphics);
            foreach (Graphic g in _graphics)
                _drawn.Add((g, scale));
        }

        for (int i = _drawn.Count - 1; i >= 0; i--)
        {
            if (Covers(_drawn[i].Graphic, _drawn[i].Scale, width, height))
            {
                _firstDrawn = i;
                return true;
            }
        }

        _firstDrawn = 0;
        return false;
    }

    /// <summary>Draws what <see cref="Prepare"/> collected: the world texts seen by <paramref name="cameras"/> (unless covered), then the canvases.</summary>
    public void Render(IReadOnlyList<Camera> cameras, int width, int height)
    {
        EnsureFonts();
        _screenHeight = height;
        if (_firstDrawn == 0)
            DrawWorldTexts(cameras, width, height);

        InputField? focused = EventSystem.FocusedInputField;
        for (int i = _firstDrawn; i < _drawn.Count; i++)
        {
            (Graphic g, float scale) = _drawn[i];
            // Elements grow and shrink with their transforms' scale (the countdown pops in from nothing).
            _elementScale = ElementScale(g.Transform);
            if (_elementScale < 0.01f)
                continue;
            if (!Clip(g, scale))
                continue;
            switch (g)
            {
                case Image image:
                    DrawImage(image, scale);
                    break;
                case Text text:
                    DrawText(text, scale, focused is not null && focused.TextComponent == text ? focused : null);
                    break;
            }
        }

        Clip(null, 1f);
        DrawFocusRing();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A plain, opaque, unscaled and unclipped panel over the whole window.</summary>
    private bool Covers(Graphic g, float scale, int width, int height)
    {
        if (g is not Image { Type: ImageType.Simple, Sprite: null } image || image.DrawColor.A < 1f)
            return false;
        if (ElementScale(g.Transform) != 1f || g.TryGetClipRect(out _))
            return false;
        Rect r = image.GetDrawRect();
        Rectangle screen = ToScreen(r, scale);
        return screen.X <= 0f && screen.Y <= 0f && screen.X + screen.Width >= width && screen.Y + screen.Height >= height;
    }

    /// <summary>
    /// Cuts drawing to the graphic's mask (a scrolled list's window), switching the scissor only
    /// when it changes between neighbouring graphics. False when nothing of it can show.
    /// </summary>
    private bool Clip(Graphic? g, float scale)
    {
        Rectangle? want = null;
        if (g is not null && g.TryGetClipRect(out Rect clip))
        {
            if (clip.Width <= 0f || clip.Height <= 0f)
                return false;
            want = ToScreen(clip, scale);
        }

        if (Same(want, _scissor))
            return true;
        Rlgl.DrawRenderBatchActive();
        if (_scissor is not null)
            Raylib.EndScissorMode();
        _scissor = want;
        if (want is { } r)
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        return true;
    }

    // Field by field: the rectangle type has no equality of its own, and the default one boxes every frame.
    private static bool Same(Rectangle? a, Rectangle? b) =>
        a is { } x ? b is { } y && x.X == y.X && x.Y == y.Y && x.Width == y.Width && x.Height == y.Height : b is null;

    /// <summary>A bright ring around the widget the keys or the gamepad have the focus on, so a player without a mouse sees where they are.</summary>
    private void DrawFocusRing()
    {
        if (!UIFocus.IsVisible || UIFocus.Focused is not { RectTransform: { Canvas: { } canvas } rt })
            return;
        Rect r = rt.GetWorldRect();
        float scale = canvas.Scale;
        // Yellow between two dark edges, clear of the widget's own border: it reads on a yellow
        // border (the nameplate's) as well as on a dark or a light panel.
        float pad = 8f * scale;
        var box = new Rectangle(r.X * scale - pad, _screenHeight - r.YMax * scale - pad, r.Width * scale + pad * 2f, r.Height * scale + pad * 2f);
        float thickness = MathF.Max(4f, 5f * scale);
        float edge = MathF.Max(2f, 3f * scale);
        var under = new Rectangle(box.X + edge, box.Y + edge, box.Width - edge * 2f, box.Height - edge * 2f);
        Raylib.DrawRectangleRoundedLinesEx(under, 0.35f, 8, thickness + edge * 2f, new RlColor(20, 14, 48, 235));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.35f, 8, thickness, new RlColor(255, 226, 80, 255));
    }

    public void Dispose()
    {
        foreach (SpriteTexture t in _textures)
        {
            Raylib.UnloadTexture(t.Texture);
            t.Unloaded = true;
        }

        _textures.Clear();
        if (_bold != _regular)
            _bold?.Dispose();
        _regular?.Dispose();
    }

    private static string FontPath(string file)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "Fonts", file);
        return File.Exists(shipped) ? shipped : Path.Combine(DejaVuFolder, file);
    }

    private static UiFont FallBack()
    {
        Log.Warning("DejaVu Sans was not found; texts use the built-in font, which shows only plain Latin letters.");
        return UiFont.BuiltIn();
    }

    // ---- images ----

    private void DrawImage(Image image, float scale)
    {
        Rect r = image.GetDrawRect();
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        RlColor color = ToRl(image.DrawColor);
        if (color.A == 0)
            return;
        Texture2D? tex = image.Sprite is { } sprite ? TextureOf(sprite) : null;
        Rectangle dst = ToScreen(r, scale);
        if (_elementScale != 1f && image.RectTransform is { } rt)
        {
            // About the pivot, as the element's own scale would.
            float px = dst.X + rt.Pivot.X * dst.Width, py = dst.Y + (1f - rt.Pivot.Y) * dst.Height;
            dst = new Rectangle(px + (dst.X - px) * _elementScale, py + (dst.Y - py) * _elementScale, dst.Width * _elementScale, dst.Height * _elementScale);
        }

        float tw = tex?.Width ?? 1f, th = tex?.Height ?? 1f;

        switch (image.Type)
        {
            case ImageType.Filled when image.FillMethod == FillMethod.Radial360:
                DrawRadial(tex, dst, image.FillAmount, image.FillOrigin, image.FillClockwise, color);
                return;
            case ImageType.Filled:
            {
                float f = image.FillAmount;
                if (f <= 0f)
                    return;
                var src = new Rectangle(0f, 0f, tw, th);
                if (image.FillMethod == FillMethod.Horizontal)
                {
                    float cut = dst.Width * (1f - f);
                    float srcCut = tw * (1f - f);
                    if (image.FillOrigin == 0)
                    {
                        dst.Width -= cut;
                        src.Width -= srcCut;
                    }
                    else
                    {
                        dst.X += cut;
                        dst.Width -= cut;
                        src.X += srcCut;
                        src.Width -= srcCut;
                    }
                }
                else
                {
                    float cut = dst.Height * (1f - f);
                    float srcCut = th * (1f - f);
                    if (image.FillOrigin == 0)
                    {
                        dst.Y += cut;
                        dst.Height -= cut;
                        src.Y += srcCut;
                        src.Height -= srcCut;
                    }
                    else
                    {
                        dst.Height -= cut;
                        src.Height -= srcCut;
                    }
                }

                DrawQuad(tex, src, dst, color);
                return;
            }

            case ImageType.Sliced when tex is { } t && image.Sprite!.Border != Vector4.Zero:
                DrawSliced(t, image.Sprite.Border, dst, scale, color);
                return;
            default:
                DrawQuad(tex, new Rectangle(0f, 0f, tw, th), dst, color);
                return;
        }
    }

    private static void DrawQuad(Texture2D? tex, Rectangle src, Rectangle dst, RlColor color)
    {
        if (tex is { } t)
            Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0f, color);
        else
            Raylib.DrawRectangleRec(dst, color);
    }

    private static void DrawSliced(Texture2D tex, Vector4 border, Rectangle dst, float scale, RlColor color)
    {
        // Borders keep their size in canvas units; they shrink together when the rectangle is smaller than both.
        float l = border.X, b = border.Y, r = border.Z, t = border.W;
        float dl = l * scale, dr = r * scale, dt = t * scale, db = b * scale;
        float kx = dl + dr > dst.Width ? dst.Width / (dl + dr) : 1f;
        float ky = dt + db > dst.Height ? dst.Height / (dt + db) : 1f;
        float k = MathF.Min(kx, ky);
        dl *= k;
        dr *= k;
        dt *= k;
        db *= k;
        Span<float> sx = stackalloc float[] { 0f, l, tex.Width - r, tex.Width };
        Span<float> sy = stackalloc float[] { 0f, t, tex.Height - b, tex.Height };
        Span<float> dx = stackalloc float[] { dst.X, dst.X + dl, dst.X + dst.Width - dr, dst.X + dst.Width };
        Span<float> dy = stackalloc float[] { dst.Y, dst.Y + dt, dst.Y + dst.Height - db, dst.Y + dst.Height };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var s = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var d = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (s.Width > 0f && s.Height > 0f && d.Width > 0f && d.Height > 0f)
                    Raylib.DrawTexturePro(tex, s, d, Vector2.Zero, 0f, color);
            }
        }
    }

    /// <summary>A pie of the rectangle: from the origin side, clockwise or not, for the given share of a turn.</summary>
    private static void DrawRadial(Texture2D? tex, Rectangle dst, float amount, int origin, bool clockwise, RlColor color)
    {
        if (amount <= 0f)
            return;
        // Screen angles (y down): 90 degrees points down and growing angles turn clockwise.
        float start = origin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
        float sweep = 360f * amount * (clockwise ? 1f : -1f);
        var centre = new Vector2(dst.X + dst.Width * 0.5f, dst.Y + dst.Height * 0.5f);
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
        uint texId = tex?.Id ?? Rlgl.GetTextureIdDefault();

        // Quads, as raylib's own textured drawing uses: switching the batch to triangles would drop the texture.
        // Each wedge is a quad with two corners on one point.
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vector2 prev = EdgePoint(dst, centre, start);
        for (int i = 1; i <= steps; i++)
        {
            Vector2 next = EdgePoint(dst, centre, start + sweep * i / steps);
            // Both windings, so whichever way the sweep turns one of them survives face culling.
            Vertex(dst, centre);
            Vertex(dst, prev);
            Vertex(dst, next);
            Vertex(dst, next);
            Vertex(dst, centre);
            Vertex(dst, next);
            Vertex(dst, prev);
            Vertex(dst, prev);
            prev = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 EdgePoint(Rectangle r, Vector2 centre, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        float tx = MathF.Abs(dir.X) > 1e-6f ? hx / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hy / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }

    private static void Vertex(Rectangle r, Vector2 p)
    {
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        // Sprites outlive a renderer (painted ones are kept for the process): one a closed renderer uploaded is uploaded again.
        if (sprite.HostData is SpriteTexture { Unloaded: false } cached)
        {
            if (cached.Version != sprite.Version)
            {
                byte[] px = Bleed(sprite);
                fixed (byte* p = px)
                    Rlgl.UpdateTexture(cached.Texture.Id, 0, 0, sprite.Width, sprite.Height, PixelFormat.UncompressedR8G8B8A8, p);
                cached.Version = sprite.Version;
            }

            return cached.Texture;
        }

        byte[] pixels = Bleed(sprite);
        uint id;
        fixed (byte* p = pixels)
            id = Rlgl.LoadTexture(p, sprite.Width, sprite.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        SpriteTexture entry = _spareTextures.Count > 0 ? _spareTextures.Pop() : new SpriteTexture();
        entry.Texture = tex;
        entry.Version = sprite.Version;
        sprite.HostData = entry;
        _textures.Add(entry);
        return tex;
    }

    /// <summary>
    /// Copies edge colours into the fully transparent pixels next to them, so filtering at a
    /// shape's edge blends toward its own colour instead of a dark fringe.
    /// </summary>
    private byte[] Bleed(Sprite sprite)
    {
        byte[] src = sprite.Pixels;
        // Uploads copy what they are given: one buffer serves them all, so a sprite that changes
        // (or is shown for the first time) costs no garbage.
        if (_bleed.Length < src.Length)
            _bleed = new byte[src.Length];
        byte[] dst = _bleed;
        Buffer.BlockCopy(src, 0, dst, 0, src.Length);
        int w = sprite.Width, h = sprite.Height;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (src[i + 3] != 0)
                    continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int oy = -1; oy <= 1; oy++)
                {
                    for (int ox = -1; ox <= 1; ox++)
                    {
                        int nx = x + ox, ny = y + oy;
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h)
                            continue;
                        int j = (ny * w + nx) * 4;
                        if (src[j + 3] == 0)
                            continue;
                        r += src[j];
                        g += src[j + 1];
                        b += src[j + 2];
                        n++;
                    }
                }

                if (n > 0)
                {
                    dst[i] = (byte)(r / n);
                    dst[i + 1] = (byte)(g / n);
                    dst[i + 2] = (byte)(b / n);
                }
            }
        }

        return dst;
    }

    // ---- text ----

    private void DrawText(Text text, float scale, InputField? editing)
    {
        ReadOnlySpan<char> content = text.Characters;
        if (content.Length == 0 && editing is null)
            return;
        Rect r = text.GetWorldRect();
        EngineColor color = text.DrawColor;
        float sizePx = text.FontSize * scale * _elementScale;
        if (sizePx < 1f)
            return;
        UiFont font = (text.Bold ? _bold : _regular)!;
        Rectangle box = ToScreen(r, scale);
        Layout(content, font, sizePx, text.Wrap ? box.Width : float.PositiveInfinity);
        if (text.Shadow)
        {
            Vector2 off = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * scale;
            DrawLines(content, font, sizePx, box, text.Alignment, off, ToRl(text.ShadowColor.WithAlpha(text.ShadowColor.A * color.A)));
        }

        if (text.Outline)
        {
            float o = text.OutlineWidth * scale;
            RlColor oc = ToRl(text.OutlineColor.WithAlpha(text.OutlineColor.A * color.A));
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                DrawLines(content, font, sizePx, box, text.Alignment, new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, oc);
            }
        }

        DrawLines(content, font, sizePx, box, text.Alignment, Vector2.Zero, ToRl(color));
        if (editing is not null && (int)(Time.RealTimeSinceStartup * 2f) % 2 == 0)
            DrawCaret(content, font, sizePx, box, text.Alignment, editing.CaretIndex, ToRl(color));
    }

    private void Layout(ReadOnlySpan<char> content, UiFont font, float sizePx, float maxWidth)
    {
        _currentFont = font;
        _currentSize = sizePx;
        _layout.Layout(content, _advance, maxWidth);
    }

    private static float LineHeight(float sizePx) => sizePx * 1.12f;

    private Vector2 LineOrigin(int line, Rectangle box, TextAnchor anchor, float sizePx)
    {
        IReadOnlyList<TextLayout.Line> lines = _layout.Lines;
        float lineHeight = LineHeight(sizePx);
        float total = lineHeight * lines.Count;
        float top = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => box.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => box.Y + box.Height - total,
            _ => box.Y + (box.Height - total) * 0.5f,
        };
        float w = lines[line].Width;
        float left = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => box.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.X + box.Width - w,
            _ => box.X + (box.Width - w) * 0.5f,
        };
        // The glyph boxes of the atlas sit a little high in the line; centre them.
        return new Vector2(left, top + (lineHeight - sizePx) * 0.5f + line * lineHeight);
    }

    private void DrawLines(ReadOnlySpan<char> content, UiFont font, float sizePx, Rectangle box, TextAnchor anchor, Vector2 offset, RlColor color)
    {
        IReadOnlyList<TextLayout.Line> lines = _layout.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            Vector2 pen = LineOrigin(l, box, anchor, sizePx) + offset;
            TextLayout.Line line = lines[l];
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end;)
            {
                int cp = content[i];
                int used = 1;
                if (char.IsHighSurrogate(content[i]) && i + 1 < end && char.IsLowSurrogate(content[i + 1]))
                {
                    cp = char.ConvertToUtf32(content[i], content[i + 1]);
                    used = 2;
                }

                font.DrawGlyph(cp, pen, sizePx, color);
                pen.X += font.Advance(cp, sizePx);
                i += used;
            }
        }
    }

    private void DrawCaret(ReadOnlySpan<char> content, UiFont font, float sizePx, Rectangle box, TextAnchor anchor, int caret, RlColor color)
    {
        IReadOnlyList<TextLayout.Line> lines = _layout.Lines;
        int line = lines.Count - 1;
        for (int l = 0; l < lines.Count; l++)
        {
            if (caret <= lines[l].Start + lines[l].Length)
            {
                line = l;
                break;
            }
        }

        TextLayout.Line ln = lines[line];
        int upTo = Math.Clamp(caret - ln.Start, 0, ln.Length);
        Vector2 origin = LineOrigin(line, box, anchor, sizePx);
        float x = origin.X + font.Measure(content.Slice(ln.Start, upTo), sizePx);
        Raylib.DrawRectangleRec(new Rectangle(x + 1f, origin.Y + sizePx * 0.05f, MathF.Max(2f, sizePx * 0.07f), sizePx * 0.95f), color);
    }

    // ---- world text ----

    private void DrawWorldTexts(IReadOnlyList<Camera> cameras, int width, int height)
    {
        TextMesh3D.GetLive(_worldTexts);
        if (_worldTexts.Count == 0)
            return;
        float curve = RenderSettings.GetGlobalFloat("_CurveStrength");
        for (int c = 0; c < cameras.Count; c++)
        {
            Camera camera = cameras[c];
            (int vx, int vy, int vw, int vh) = SceneRenderer.ViewportPixels(camera, width, height);
            Matrix4x4 view = ViewMath.View(camera.Transform);
            Matrix4x4 projection = ViewMath.Projection(camera.FieldOfView, (float)vw / vh, camera.NearClip, camera.FarClip);
            foreach (TextMesh3D t in _worldTexts)
            {
                if (string.IsNullOrEmpty(t.Content) || ((1 << t.SceneObject.Layer) & camera.CullingMask) == 0)
                    continue;
                if (!ViewMath.WorldToViewport(t.Transform.Position, view, projection, curve, new Vector2(vw, vh), out Vector2 px, out float depth)
                    || depth < camera.NearClip || depth > camera.FarClip)
                    continue;
                float sizePx = t.CharacterSize * ViewMath.PixelsPerUnit(camera.FieldOfView, depth, vh);
                if (sizePx < 2f || sizePx > height * 2f)
                    continue;
                var at = new Vector2(vx + px.X, height - (vy + vh) + px.Y);
                DrawWorldText(t, at, sizePx);
            }
        }
    }

    private void DrawWorldText(TextMesh3D t, Vector2 at, float sizePx)
    {
        UiFont font = (t.Bold ? _bold : _regular)!;
        Layout(t.Content, font, sizePx, float.PositiveInfinity);
        float w = 0f;
        for (int i = 0; i < _layout.Lines.Count; i++)
            w = MathF.Max(w, _layout.Lines[i].Width);
        float h = LineHeight(sizePx) * _layout.Lines.Count;
        float fx = t.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0.5f,
        };
        float fy = t.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0.5f,
        };
        var box = new Rectangle(at.X - w * fx, at.Y - h * fy, w, h);
        if (t.Outline)
        {
            RlColor oc = ToRl(t.OutlineColor.WithAlpha(t.OutlineColor.A * t.Color.A));
            float o = MathF.Max(1f, sizePx * 0.06f);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                DrawLines(t.Content, font, sizePx, box, TextAnchor.MiddleCenter, new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, oc);
            }
        }

        DrawLines(t.Content, font, sizePx, box, TextAnchor.MiddleCenter, Vector2.Zero, ToRl(t.Color));
    }

    // ---- helpers ----

    /// <summary>The product of the scales from an element up to its canvas (the smaller of x and y).</summary>
    public static float ElementScale(Transform transform)
    {
        float scale = 1f;
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            Vector3 s = t.LocalScale;
            scale *= MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y));
            if (t.SceneObject.GetComponent<Canvas>() is not null)
                break;
        }

        return scale;
    }

    private Rectangle ToScreen(Rect r, float scale) =>
        new(r.X * scale, _screenHeight - r.YMax * scale, r.Width * scale, r.Height * scale);

    private static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private sealed class SpriteTexture
    {
        public Texture2D Texture { get; set; }

        public int Version { get; set; }

        public bool Unloaded { get; set; }
    }
}
