/*
 * Round-trips pictures through UiPicture.TryDecodePng without fixture files. Encode builds a small
 * PNG in memory from known pixels, using Paeth for one row filter and Chunk for the container
 * format, and the test compares the decoded RGBA bytes with the source. A second test feeds an
 * oversized picture, a foreign format and a truncated file, and checks the reported reason.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Engine.Tests.UI;

public class UiPictureTests
{
    // Each row uses another of the five filters, so every way of undoing them is checked against
    // the pixels the file was made from.
    [Theory]
    [InlineData(6, 4)]
    [InlineData(2, 3)]
    [InlineData(0, 1)]
    [InlineData(4, 2)]
    public void Decodes_every_row_filter_back_to_the_pixels(int colorType, int channels)
    {
        // Ten rows use each of the five filters twice; the 70 pixels stay well under the limit of
        // 1000.
        const int Width = 7, Height = 10;
        var random = new Random(colorType);
        var pixels = new byte[Width * Height * channels];
        random.NextBytes(pixels);
        var png = Encode(Width, Height, colorType, channels, pixels);

        Assert.True(UiPicture.TryDecodePng(png, 1000, out var picture, out var problem), problem);
        Assert.Equal((Width, Height), (picture!.Width, picture.Height));
        for (var i = 0; i < Width * Height; i++)
        {
            var source = pixels.AsSpan(i * channels, channels);
            var rgba = picture.Rgba.AsSpan(i * 4, 4);
            // The decoder's output has four bytes per pixel whatever the source: grey is repeated
            // into red, green and blue, and a missing alpha becomes 255.
            byte[] expected = channels switch
            {
                1 => [source[0], source[0], source[0], 255],
                2 => [source[0], source[0], source[0], source[1]],
                3 => [source[0], source[1], source[2], 255],
                _ => source.ToArray(),
            };
            Assert.Equal(expected, rgba.ToArray());
        }
    }

    [Fact]
    public void A_picture_too_large_or_not_a_png_is_refused_with_the_reason()
    {
        var big = Encode(100, 100, 2, 3, new byte[100 * 100 * 3]);
        // The limit counts pixels: 9999 is one less than 100 × 100.
        Assert.False(UiPicture.TryDecodePng(big, 9999, out var none, out var problem));
        Assert.Null(none);
        Assert.Contains("100 x 100", problem, StringComparison.Ordinal);

        Assert.False(UiPicture.TryDecodePng("GIF89a not at all a png of any kind"u8, 1000, out _, out problem));
        Assert.Equal("not a PNG picture", problem);

        // Half the file keeps the signature and header, so the failure comes from the image data;
        // the generous limit rules out a refusal for size.
        var cut = big[..(big.Length / 2)];
        Assert.False(UiPicture.TryDecodePng(cut, 100000, out _, out problem));
        Assert.StartsWith("broken PNG", problem, StringComparison.Ordinal);
    }

    private static byte[] Encode(int width, int height, int colorType, int channels, byte[] pixels)
    {
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var filter = y % 5;
            // Each row is stored as one filter byte followed by its stride.
            raw[y * (stride + 1)] = (byte)filter;
            for (var i = 0; i < stride; i++)
            {
                int value = pixels[(y * stride) + i];
                // Neighbours are whole pixels away, hence the step of channels bytes, and count as
                // 0 outside the picture. They come from the source pixels, since a decoder
                // predicts from rows it has already restored.
                int left = i >= channels ? pixels[(y * stride) + i - channels] : 0;
                int up = y > 0 ? pixels[((y - 1) * stride) + i] : 0;
                int upLeft = y > 0 && i >= channels ? pixels[((y - 1) * stride) + i - channels] : 0;
                int predictor = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The cast keeps the difference modulo 256: 5 - 10 is stored as 251, and adding 10
                // back gives 261, which is 5 again.
                raw[(y * (stride + 1)) + 1 + i] = (byte)(value - predictor);
            }
        }

        using var packed = new MemoryStream();
        // The inner block ends before packed is read, because disposing the ZLibStream writes out
        // the rest of the compressed data.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(raw);
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel; the last three header bytes stay 0, which means standard
        // compression and filtering without interlacing.
        header[8] = 8;
        header[9] = (byte)colorType;
        Chunk(png, "IHDR", header);
        var data = packed.ToArray();
        // Splitting the data over two IDAT chunks makes the decoder join them before inflating.
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // The order of the comparisons settles ties, left first, then up. For a 10, b 20, c 15, p
        // is 15, the distances are 5, 5 and 0, and c is chosen.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        png.Write(length);
        png.Write(Encoding.ASCII.GetBytes(type));
        png.Write(body);
        // The checksum field is written as zeros, so these tests depend on the decoder accepting
        // that.
        png.Write(new byte[4]);
    }
}
