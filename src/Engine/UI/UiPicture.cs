/*
 * Turns PNG bytes into plain four-byte pixels. TryDecodePng is the way in and hands the work to
 * Decode, turning the expected exceptions into false with a reason. Decode walks the chunks,
 * gathers header, palette and compressed data, and unpacks them into one buffer that holds a
 * filter byte before each row. Unfilter then restores that buffer in place, which has to happen
 * before the samples are expanded to RGBA. The constructor checks the finished array against the
 * size.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace BoltBarrage.Engine.UI;

/// <summary>
/// A decoded picture for the interface: straight RGBA bytes, row by row from the top. The window
/// uploads it to the graphics card the first time it is drawn. Pictures never change once made.
/// </summary>
public sealed class UiPicture
{
    /// <summary>
    /// The array is kept by reference, not copied, so whoever passes it in must not write to it
    /// afterwards.
    /// </summary>
    public UiPicture(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        // The product is computed as long so that large sizes can't wrap round and match by
        // accident. A 2 x 3 picture needs exactly 24 bytes.
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
        {
            throw new ArgumentException("the pixels do not match the size", nameof(rgba));
        }

        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>
    /// Decodes a PNG (8-bit grey, grey with alpha, RGB, RGBA or palette; not interlaced). Anything
    /// else, a broken file or one of more than <paramref name="maxPixels"/> pixels gives false with
    /// the reason, before the pixels are unpacked: the size is read from the header first.
    /// </summary>
    public static bool TryDecodePng(ReadOnlySpan<byte> data, long maxPixels, out UiPicture? picture, out string problem)
    {
        picture = null;
        try
        {
            // Decode sets the picture only just before it returns true, so a throw part-way still
            // leaves null here. A header chunk that is too short throws from the span reads, and
            // corrupt compressed data throws InvalidDataException.
            return Decode(data, maxPixels, out picture, out problem);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            problem = "broken PNG: " + ex.Message;
            return false;
        }
    }

    private static bool Decode(ReadOnlySpan<byte> data, long maxPixels, out UiPicture? picture, out string problem)
    {
        picture = null;
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        // 33 bytes is the signature (8) plus a whole header chunk: 12 bytes of framing and 13 of
        // content.
        if (data.Length < 33 || !data[..8].SequenceEqual(signature))
        {
            problem = "not a PNG picture";
            return false;
        }

        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        // Pixel data may be split over several IDAT chunks that form one zlib stream, so the
        // bodies are joined here before unpacking.
        using var packed = new MemoryStream();
        var at = 8;
        var ended = false;
        // A chunk takes at least 12 bytes even when its body is empty: length, type and checksum,
        // 4 each.
        while (at + 12 <= data.Length && !ended)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data[at..]);
            // 12L makes the sum a long, so a length near the int limit is rejected rather than
            // wrapping to a negative number.
            if (length < 0 || at + 12L + length > data.Length)
            {
                problem = "broken PNG: a chunk runs past the end";
                return false;
            }

            var type = data.Slice(at + 4, 4);
            var body = data.Slice(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colorType = body[9];
                // Checked before anything is allocated from these numbers; the long product keeps
                // 65536 x 65536 from wrapping to 0 and passing the limit.
                if (width <= 0 || height <= 0 || (long)width * height > maxPixels)
                {
                    problem = "the picture is " + width + " x " + height + ", more than the " + maxPixels + " pixels allowed";
                    return false;
                }

                if (depth != 8 || colorType is not (0 or 2 or 3 or 4 or 6) || body[12] != 0)
                {
                    problem = "only 8-bit, not interlaced PNG pictures are read";
                    return false;
                }
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                paletteAlpha = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                packed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                ended = true;
            }

            // Steps over the framing and the body. Chunk types not handled above are skipped this
            // way too.
            at += 12 + length;
        }

        // A width still at 0 means no header chunk was met, because the header branch refuses zero
        // sizes.
        if (width == 0 || packed.Length == 0 || (colorType == 3 && palette is null))
        {
            problem = "broken PNG: no header, pixels or palette";
            return false;
        }

        // Bytes per pixel in the unpacked data. A palette picture has one, the index; the default
        // is RGBA, the only other type the header check lets through.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * channels;
        // Each row has one filter byte in front: 3 RGB pixels give a stride of 9 and rows of 10
        // bytes.
        var raw = new byte[(stride + 1) * (long)height];
        // Writing left the position at the end, and unpacking from there would find no data.
        packed.Position = 0;
        using (var inflate = new ZLibStream(packed, CompressionMode.Decompress))
        {
            var read = 0;
            while (read < raw.Length)
            {
                // One Read may return less than asked for, so the loop goes on until the buffer is
                // full; 0 means the stream ended early.
                var n = inflate.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    problem = "broken PNG: too few pixels";
                    return false;
                }

                read += n;
            }
        }

        Unfilter(raw, stride, height, channels);
        var rgba = new byte[(long)width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // The extra 1 skips the filter byte. With a stride of 9, row 1 starts at byte 10 and
            // its samples at 11.
            var row = (y * (stride + 1)) + 1;
            for (var x = 0; x < width; x++)
            {
                var source = row + (x * channels);
                var target = ((y * width) + x) * 4;
                switch (colorType)
                {
                    case 0:
                        rgba[target] = rgba[target + 1] = rgba[target + 2] = raw[source];
                        rgba[target + 3] = 255;
                        break;
                    case 4:
                        rgba[target] = rgba[target + 1] = rgba[target + 2] = raw[source];
                        rgba[target + 3] = raw[source + 1];
                        break;
                    case 2:
                        rgba[target] = raw[source];
                        rgba[target + 1] = raw[source + 1];
                        rgba[target + 2] = raw[source + 2];
                        rgba[target + 3] = 255;
                        break;
                    case 3:
                        var index = raw[source];
                        // Tests the last of the entry's three bytes: index 5 uses bytes 15 to 17,
                        // so the palette needs at least 18.
                        if ((index * 3) + 2 >= palette!.Length)
                        {
                            problem = "broken PNG: a colour outside the palette";
                            return false;
                        }

                        rgba[target] = palette[index * 3];
                        rgba[target + 1] = palette[(index * 3) + 1];
                        rgba[target + 2] = palette[(index * 3) + 2];
                        // The alpha table may be shorter than the palette; entries beyond its end
                        // are opaque.
                        rgba[target + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    default:
                        rgba[target] = raw[source];
                        rgba[target + 1] = raw[source + 1];
                        rgba[target + 2] = raw[source + 2];
                        rgba[target + 3] = raw[source + 3];
                        break;
                }
            }
        }

        picture = new UiPicture(width, height, rgba);
        problem = string.Empty;
        return true;
    }

    /// <summary>
    /// Undoes the PNG row filters in place. Rows must go top down and bytes left to right, because
    /// each byte is rebuilt from neighbours that have to be restored already.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bytesPerPixel)
    {
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            var filter = raw[row];
            var previous = row - (stride + 1);
            for (var i = 0; i < stride; i++)
            {
                var at = row + 1 + i;
                // The neighbour is the same channel of the pixel before, hence the step of
                // bytesPerPixel. Neighbours outside the picture count as 0.
                int left = i >= bytesPerPixel ? raw[at - bytesPerPixel] : 0;
                int up = y > 0 ? raw[previous + 1 + i] : 0;
                int upLeft = y > 0 && i >= bytesPerPixel ? raw[previous + 1 + i - bytesPerPixel] : 0;
                // The byte casts wrap modulo 256, as the filters require: 250 + 10 gives 4. The
                // average is taken on ints, so its sum doesn't wrap before halving.
                raw[at] = filter switch
                {
                    0 => raw[at],
                    1 => (byte)(raw[at] + left),
                    2 => (byte)(raw[at] + up),
                    3 => (byte)(raw[at] + ((left + up) >> 1)),
                    4 => (byte)(raw[at] + Paeth(left, up, upLeft)),
                    _ => throw new InvalidDataException("unknown row filter " + filter),
                };
            }
        }
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is closest to left + up - upper left. For 10, 20,
    /// 10 the estimate is 20, so up wins. Ties go to left, then up; another order would decode
    /// wrong colours.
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
