using System.Buffers.Binary;

namespace BoltBarrage.Engine.Desktop.Interface;

/// <summary>
/// The vertical metrics of a TrueType file, read from its head and hhea tables. The atlas loader
/// sizes glyphs by ascent-to-descent height, while the interface gives sizes as the em, so the
/// library needs the ratio between the two and where the baseline sits.
/// </summary>
internal readonly record struct FontFileMetrics(int UnitsPerEm, int Ascender, int Descender)
{
    /// <summary>Ascent plus descent in ems: the loader's pixel size divided by the em in pixels.</summary>
    public float HeightInEms => (Ascender - Descender) / (float)UnitsPerEm;

    public float AscentInEms => Ascender / (float)UnitsPerEm;

    public float DescentInEms => -Descender / (float)UnitsPerEm;

    public static FontFileMetrics Read(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        return Parse(data, path);
    }

    public static FontFileMetrics Parse(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12)
        {
            throw new InvalidDataException(name + " is too short to be a TrueType font.");
        }

        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int head = -1;
        int hhea = -1;
        for (int i = 0; i < tableCount; i++)
        {
            int record = 12 + (i * 16);
            if (record + 16 > data.Length)
            {
                break;
            }

            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data[record..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
            if (tag == 0x68656164)
            {
                head = offset;
            }
            else if (tag == 0x68686561)
            {
                hhea = offset;
            }
        }

        if (head < 0 || hhea < 0 || head + 20 > data.Length || hhea + 10 > data.Length)
        {
            throw new InvalidDataException(name + " has no usable head or hhea table.");
        }

        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        if (unitsPerEm <= 0 || ascender <= descender)
        {
            throw new InvalidDataException(name + " has broken vertical metrics.");
        }

        return new FontFileMetrics(unitsPerEm, ascender, descender);
    }
}
