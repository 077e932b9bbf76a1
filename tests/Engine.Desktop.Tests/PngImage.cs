/*
 * Reads a PNG screenshot into RGBA bytes that tests look up by column and row. Load checks the
 * signature and header, gathers the compressed chunks and inflates them into filtered rows.
 * Unfilter then rebuilds the colours row by row, with Paeth as one of its predictors, and the
 * result goes to the private constructor.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace BoltBarrage.Engine.Desktop.Tests;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private readonly byte[] mPixels;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        mPixels = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel in column <paramref name="x"/>, row <paramref name="y"/> counted from the top.</summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return (mPixels[i], mPixels[i + 1], mPixels[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }))
        {
            throw new InvalidDataException($"{path} is not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = 8;
        // A chunk needs at least its 8 bytes of length and type to be read; a shorter tail ends
        // the loop.
        while (at + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    var depth = body[8];
                    var colorType = body[9];
                    var interlace = body[12];
                    // Greyscale and palette images are refused too, because Unfilter reads three
                    // colour samples for each pixel.
                    if (depth != 8 || (colorType != 2 && colorType != 6) || interlace != 0)
                    {
                        throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colorType}, interlace {interlace}");
                    }

                    channels = colorType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    compressed.Write(body);
                    break;
            }

            at += 12 + length;
            // Bytes after the end chunk are not image data and must not be parsed as further
            // chunks.
            if (type == "IEND")
            {
                break;
            }
        }

        // Writing left the position at the end; without the rewind the inflater would find nothing
        // to read.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        var stride = width * channels;
        // One filter byte leads each row: a 4x2 RGB image has a stride of 12 and 2 * 13 = 26
        // bytes. ReadExactly throws if the stream holds fewer.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);
        return new PngImage(width, height, Unfilter(raw, width, height, channels));
    }

    /// <summary>
    /// Works with two row buffers that swap after each row, so the row just decoded becomes the one
    /// above the next. The row written next is the old one, which the copy from raw overwrites in
    /// full.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var current = new byte[stride];
        // Starts as zeros, which is what the format assumes above the first row.
        var previous = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            // The filtered row is decoded in place: bytes left of i are final, while the byte at i
            // still holds its filtered value.
            Array.Copy(raw, (y * (stride + 1)) + 1, current, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Steps back a whole pixel to reach the same channel. The neighbours are held as
                // int, so the average filter can add 255 and 255 without wrapping.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // The sum is cut to its low 8 bits, as the filters require: 250 + 10 gives 4.
                current[i] = (byte)(current[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"bad PNG row filter {filter}"),
                });
            }

            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[(x * channels) + 1];
                rgba[o + 2] = current[(x * channels) + 2];
                // RGB images have no alpha sample, so their pixels become opaque.
                rgba[o + 3] = channels == 4 ? current[(x * channels) + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return rgba;
    }

    /// <summary>
    /// Chooses the neighbour closest to a + b - c. For 50, 30 and 40 the estimate is 40, so c wins
    /// with distance 0. Ties go to a, then b; another order would decode some pixels wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
