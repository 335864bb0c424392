/*
 * Decodes a PNG into RGBA bytes so that a test can look at single pixels. Read walks the chunks,
 * takes size and colour type from IHDR and gathers the IDAT data, then inflates it and undoes the
 * row filters from the top left on. RGB pictures gain an opaque alpha, so a Picture holds four
 * bytes a pixel either way and At can index it without knowing the file's format.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace KelvoChase.Desktop.Tests;

/// <summary>Reads the 8-bit RGB and RGBA PNG files the game writes, enough to look at their pixels.</summary>
public static class PngReader
{
    public readonly record struct Picture(int Width, int Height, byte[] Rgba)
    {
        public (byte R, byte G, byte B) At(int x, int y)
        {
            // Rows lie one after another from the top with no padding: in a picture 4 wide, pixel
            // (2, 1) starts at (1 * 4 + 2) * 4 = 24.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    public static Picture Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || file[1] != 'P' || file[2] != 'N' || file[3] != 'G')
            throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        for (int pos = 8; pos + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bytes 8, 9 and 12 of IHDR are bit depth, colour type and interlacing. The
                // unfiltering below relies on whole-byte channels and rows in plain order.
                if (data[8] != 8 || (data[9] != 2 && data[9] != 6) || data[12] != 0)
                    throw new InvalidDataException("Only 8-bit RGB or RGBA without interlacing is read here.");
                colorType = data[9];
            }
            else if (type == "IDAT")
            {
                // The compressed stream may be split over several IDAT chunks at any byte, so they
                // are joined before inflating.
                idat.Write(data);
            }

            // The 12 bytes are the length, type and CRC fields of 4 each that surround the data.
            pos += 12 + length;
        }

        int channels = colorType == 6 ? 4 : 3;
        int stride = width * channels;
        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row is preceded by one filter byte: an RGB picture 2 wide has a stride of 6 and
        // takes 7 bytes a row here.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // The neighbours left, above and above left come from bytes already restored, not
                // from the raw ones, so rows and columns must be decoded in rising order. Outside
                // the picture they count as 0.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int v = raw[y * (stride + 1) + 1 + x];
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("Unknown PNG filter."),
                };
                // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 = 300
                // becomes 44.
                pixels[y * stride + x] = (byte)v;
            }
        }

        if (channels == 4)
            return new Picture(width, height, pixels);
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < pixels.Length; i += 3, j += 4)
        {
            rgba[j] = pixels[i];
            rgba[j + 1] = pixels[i + 1];
            rgba[j + 2] = pixels[i + 2];
            rgba[j + 3] = 255;
        }

        return new Picture(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour nearest to a + b - c, and a tie must go to a, then b, then c. With a
        // = 10, b = 20, c = 10 the estimate is 20, so b is taken.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
