/*
 * Decodes a PNG file into RGBA bytes so that tests can look at single pixels or count colours.
 * Read walks the chunks, takes size and colour type from IHDR, gathers the IDAT bodies, inflates
 * them together and then undoes the row filters from top to bottom. Each row is rebuilt from the
 * finished row above it, so rows cannot be decoded out of order. Unsupported formats fail the
 * calling test through Assert.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace FourAltars.Tests.Desktop;

/// <summary>A small PNG reader (8-bit RGB or RGBA, not interlaced): enough to check what the program wrote.</summary>
public sealed class PngImage
{
    public int Width;
    public int Height;

    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] Pixels = [];

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, rows packed without padding: at Width 1280, pixel (2, 1)
            // starts at (1280 + 2) * 4 = 5128.
            int i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    public bool HasAlphaChannel;

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        Assert.True(data.Length > 8 && data.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), $"{path} is not a PNG");
        var img = new PngImage();
        int colorType = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                img.Width = BinaryPrimitives.ReadInt32BigEndian(body);
                img.Height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(8, body[8]);
                colorType = body[9];
                Assert.Equal(0, body[12]);
            }
            else if (type == "IDAT")
            {
                // The IDAT bodies form one zlib stream that may be split at any byte, so it is
                // inflated only after the loop has joined them.
                idat.Write(body);
            }
            // The 12 bytes around the body are its length, its type and the CRC after it.
            pos += 12 + len;
        }
        Assert.True(colorType is 2 or 6, $"{path}: colour type {colorType} is not RGB or RGBA");
        img.HasAlphaChannel = colorType == 6;
        int bpp = colorType == 6 ? 4 : 3;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = img.Width * bpp;
        var cur = new byte[stride];
        // Stays all zero for the first row, which has no row above to predict from.
        var prev = new byte[stride];
        img.Pixels = new byte[img.Width * img.Height * 4];
        for (int y = 0; y < img.Height; y++)
        {
            // A filter byte precedes each row, hence stride + 1: with two RGB pixels per row,
            // stride is 6 and row 1's filter is at 7.
            int filter = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0;
                int b = prev[i];
                int c = i >= bpp ? prev[i - bpp] : 0;
                // Works in place from left to right, since a must already be decoded. The cast
                // wraps modulo 256, as PNG filters require: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < img.Width; x++)
            {
                int o = (y * img.Width + x) * 4;
                img.Pixels[o] = cur[x * bpp];
                img.Pixels[o + 1] = cur[x * bpp + 1];
                img.Pixels[o + 2] = cur[x * bpp + 2];
                img.Pixels[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return img;
    }

    public int DistinctColors()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            // Alpha is left out, so pixels differing only in transparency count as one colour.
            set.Add(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
        }
        return set.Count;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, an order the format fixes. For 10, 20, 12: p is 18, the
        // distances are 8, 2, 6, so b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
