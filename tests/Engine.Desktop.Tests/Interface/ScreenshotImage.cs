/*
 * Decodes a PNG file into four bytes per pixel so that tests can ask for single colours. Load does
 * the whole job: it walks the chunks, joins the compressed IDAT data, inflates it, undoes the row
 * filters and widens each pixel to RGBA before it calls the private constructor. The indexer then
 * hands out Rgb values, which carry their own measures for brightness and difference.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace BoltBarrage.Engine.Desktop.Tests.Interface;

/// <summary>A PNG read into RGBA bytes: 8-bit greyscale, RGB or RGBA, not interlaced — what screenshots are.</summary>
internal sealed class ScreenshotImage
{
    private readonly byte[] rgba;

    private ScreenshotImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public Rgb this[int x, int y]
    {
        get
        {
            // Rows lie one after another from the top. In an image 10 wide, (3, 2) gives ((2 * 10)
            // + 3) * 4 = 92; the alpha at i + 3 is stored but not returned.
            int i = ((y * Width) + x) * 4;
            return new Rgb(rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    public static ScreenshotImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException(path + " is not a PNG file.");
        }

        int width = 0, height = 0, colorType = -1;
        using var compressed = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    colorType = data[9];
                    // Bytes 8, 9 and 12 of IHDR are bit depth, colour type and interlacing.
                    // Palette images (type 3) stop here, because their samples are indexes and not
                    // colours.
                    if (data[8] != 8 || data[12] != 0 || colorType is not (0 or 2 or 4 or 6))
                    {
                        throw new InvalidDataException($"{path}: only 8-bit, non-interlaced grey/RGB/RGBA is read here.");
                    }

                    break;
                case "IDAT":
                    // One zlib stream may be cut at any byte across several IDAT chunks, so
                    // inflating has to wait until they are joined.
                    compressed.Write(data);
                    break;
            }

            // The 12 covers the length, type and checksum fields around the data: a 13-byte IHDR
            // moves at from 8 to 33.
            at += 12 + length;
        }

        int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        int stride = width * channels;
        // A filter byte precedes each row, so a 2x3 RGB image has a stride of 6 and 3 * 7 = 21 raw
        // bytes.
        var raw = new byte[height * (stride + 1)];
        compressed.Position = 0;
        using (var inflater = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            inflater.ReadExactly(raw);
        }

        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var output = pixels.AsSpan(y * stride, stride);
            // The row above must already be decoded, which is why rows go top down; above the
            // first row the format assumes zeros.
            var above = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                int left = i >= channels ? output[i - channels] : 0;
                int up = above[i];
                int upLeft = i >= channels ? above[i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"{path}: unknown filter {filter} on row {y}."),
                };
                // Filter sums wrap at 256, which the cast does: 200 + 100 becomes 44.
                output[i] = (byte)(line[i] + predicted);
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            // Grey images have one colour sample, repeated for r, g and b; alpha, where present,
            // is the last sample of the pixel.
            int s = p * channels;
            (byte r, byte g, byte b) = channels >= 3 ? (pixels[s], pixels[s + 1], pixels[s + 2]) : (pixels[s], pixels[s], pixels[s]);
            rgba[(p * 4) + 0] = r;
            rgba[(p * 4) + 1] = g;
            rgba[(p * 4) + 2] = b;
            rgba[(p * 4) + 3] = channels is 2 or 4 ? pixels[s + channels - 1] : (byte)255;
        }

        return new ScreenshotImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. With 10, 20 and 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

internal readonly record struct Rgb(byte R, byte G, byte B)
{
    public int Brightness => (R + G + B) / 3;

    /// <summary>
    /// The largest difference in one channel, not a sum: (10, 20, 30) and (12, 15, 30) are 5 apart.
    /// </summary>
    public int DistanceTo(Rgb other) => Math.Max(Math.Abs(R - other.R), Math.Max(Math.Abs(G - other.G), Math.Abs(B - other.B)));

    public override string ToString() => $"({R}, {G}, {B})";
}
