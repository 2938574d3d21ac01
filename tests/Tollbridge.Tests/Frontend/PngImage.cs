/*
 * Decodes a PNG file into an array of colours, one integer per pixel, row by row from the top.
 * Load checks the signature, walks the chunks, takes size and format from IHDR, joins the IDAT
 * data and inflates it. Unfilter then undoes the prediction each row was stored with, calling
 * Paeth for filter 4. Alpha bytes are decoded along with the rest but left out of the pixels.
 */
using System;
using System.IO;
using System.IO.Compression;

namespace Tollbridge.Tests.Frontend;

/// <summary>Reads an 8-bit RGB or RGBA PNG into packed 0xRRGGBB pixels: enough to judge a screenshot.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, int[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int[] Pixels { get; }

    public int this[int x, int y] => Pixels[y * Width + x];

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = 8;
        // A chunk is a four-byte length, a four-byte type, the data and a four-byte checksum; the
        // loop needs at least the first eight bytes to go on.
        while (at + 8 <= bytes.Length)
        {
            var length = ReadInt(bytes, at);
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = at + 8;
            if (type == "IHDR")
            {
                width = ReadInt(bytes, data);
                height = ReadInt(bytes, data + 4);
                var depth = bytes[data + 8];
                var colour = bytes[data + 9];
                // Colour type 2 is RGB and 6 is RGBA; zero marks the types refused below, as are
                // interlaced files, whose last IHDR byte is not 0.
                channels = colour switch { 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || bytes[data + 12] != 0)
                {
                    throw new InvalidDataException($"Unsupported PNG (depth {depth}, colour type {colour}).");
                }
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks form a single zlib stream cut at arbitrary places, so they are
                // joined before inflating.
                compressed.Write(bytes, data, length);
            }
            else if (type == "IEND")
            {
                break;
            }

            // Steps over the data and its checksum, which is not verified.
            at = data + length + 4;
        }

        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static int[] Unfilter(byte[] data, int width, int height, int channels)
    {
        var stride = width * channels;
        var previous = new byte[stride];
        var current = new byte[stride];
        var pixels = new int[width * height];
        for (var y = 0; y < height; y++)
        {
            // Each stored row has one filter byte ahead of its pixels, hence stride + 1.
            var row = y * (stride + 1);
            var filter = data[row];
            for (var i = 0; i < stride; i++)
            {
                var x = data[row + 1 + i];
                // a is the same channel one pixel to the left, b the one above and c the one above
                // left. Outside the image they count as 0, which is why the first row starts from
                // an empty previous row.
                var a = i >= channels ? current[i - channels] : 0;
                var b = previous[i];
                var c = i >= channels ? previous[i - channels] : 0;
                current[i] = filter switch
                {
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + (a + b) / 2),
                    4 => (byte)(x + Paeth(a, b, c)),
                    _ => x,
                };
            }

            for (var px = 0; px < width; px++)
            {
                var o = px * channels;
                pixels[y * width + px] = current[o] << 16 | current[o + 1] << 8 | current[o + 2];
            }

            (previous, current) = (current, previous);
        }

        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static int ReadInt(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];
}
