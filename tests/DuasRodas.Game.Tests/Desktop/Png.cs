/*
 * Decodes a screenshot so that tests can check colours by pixel position. Read walks the file's
 * chunks, joins the IDAT data, inflates it, undoes each row's filter and stores everything as
 * RGBA, whatever the source had. The indexer and Mean then read that one array, with y growing
 * downwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace DuasRodas.Game.Tests.Desktop;

/// <summary>Reads 8-bit RGB or RGBA PNG files (what the screenshots are) into pixels, top row first.</summary>
internal sealed class Png
{
    private readonly byte[] _rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, rows end to end: in a 1280-wide image (10, 2) starts at (2 *
            // 1280 + 10) * 4 = 10280.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>The mean colour of a square of side 2r + 1 around (x, y).</summary>
    public (int R, int G, int B) Mean(int x, int y, int r = 3)
    {
        // The whole square must lie inside the image; there is no clamping at the edges. With r =
        // 3 it averages 49 pixels, rounding down.
        long sr = 0, sg = 0, sb = 0, n = 0;
        for (int yy = y - r; yy <= y + r; yy++)
            for (int xx = x - r; xx <= x + r; xx++)
            {
                var (cr, cg, cb) = this[xx, yy];
                sr += cr;
                sg += cg;
                sb += cb;
                n++;
            }
        return ((int)(sr / n), (int)(sg / n), (int)(sb / n));
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // Starts after the 8-byte PNG signature.
        int pos = 8, width = 0, height = 0, type = 0;
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var chunk = data.AsSpan(pos + 8, len);
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(chunk);
                height = BinaryPrimitives.ReadInt32BigEndian(chunk[4..]);
                if (chunk[8] != 8 || chunk[12] != 0) throw new NotSupportedException("only 8-bit, non-interlaced PNG");
                type = chunk[9];
            }
            else if (kind == "IDAT") idat.Write(chunk);
            // A chunk is its data plus 12 bytes: length, type and a CRC, which is skipped without
            // being checked.
            pos += 12 + len;
        }
        int bpp = type switch { 6 => 4, 2 => 3, _ => throw new NotSupportedException($"PNG colour type {type}") };
        // The compressed stream may be split over several IDAT chunks, so it is inflated only once
        // they are joined, from the start.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * bpp;
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by one filter byte, hence stride + 1: at 1280 RGB pixels, row 2
            // starts at 2 * 3841 = 7682.
            int o = y * (stride + 1);
            byte filter = src[o];
            Array.Copy(src, o + 1, line, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above-left bytes, one whole pixel apart. Going left to right,
                // line[x - bpp] is already decoded; outside the image the neighbours count as 0,
                // and prev starts as zeros for the first row.
                int a = x >= bpp ? line[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                int v = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the sum modulo 256, as PNG filters require: 250 + 10 gives 4.
                line[x] = (byte)(line[x] + v);
            }
            for (int x = 0; x < width; x++)
            {
                int d = (y * width + x) * 4;
                rgba[d] = line[x * bpp];
                rgba[d + 1] = line[x * bpp + 1];
                rgba[d + 2] = line[x * bpp + 2];
                rgba[d + 3] = bpp == 4 ? line[x * bpp + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new Png(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For a = 10, b = 20, c
        // = 15 the estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
