using Raylib_cs;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// Uploads a font's coverage (one byte a pixel, mipmaps after it) as a one-channel texture that
/// samples as white with the coverage as its alpha, so text is drawn by the ordinary textured
/// quads and tinted by their colour. Half the bytes of a grey-and-alpha texture, which is most
/// of what a font costs at the start. Where the GL library cannot be reached to read the one
/// channel as alpha, the coverage goes up as grey and alpha, as before.
/// </summary>
public static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42;
    private const int SwizzleG = 0x8E43;
    private const int SwizzleB = 0x8E44;
    private const int SwizzleA = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;

    /// <summary>Uploads on the window's thread; the caller owns the texture.</summary>
    public static Texture2D Upload(byte[] chain, int width, int height, int mipmaps)
    {
        delegate* unmanaged<int, int, int, void> parameter = GlLibrary.TexParameteri;
        if (parameter is not null)
        {
            uint id;
            fixed (byte* p = chain)
                id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedGrayscale, mipmaps);
            Rlgl.EnableTexture(id);
            parameter(Texture2D, SwizzleR, One);
            parameter(Texture2D, SwizzleG, One);
            parameter(Texture2D, SwizzleB, One);
            parameter(Texture2D, SwizzleA, Red);
            Rlgl.DisableTexture();
            return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedGrayscale };
        }

        var pairs = new byte[chain.Length * 2];
        for (int i = 0; i < chain.Length; i++)
        {
            pairs[2 * i] = 255;
            pairs[2 * i + 1] = chain[i];
        }

        uint fallback;
        fixed (byte* p = pairs)
            fallback = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedGrayAlpha, mipmaps);
        return new Texture2D { Id = fallback, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
    }
}
