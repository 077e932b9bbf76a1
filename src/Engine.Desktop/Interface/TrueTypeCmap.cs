/*
 * Parses a font file held whole in memory and returns the set of code points that lead to a
 * nonzero glyph index. ReadMappedCodePoints finds the cmap table through FindTable, then hands its
 * subtables to the reader for their format, and both readers add to one shared set. U16 and U32 do
 * the big-endian reads, and an offset outside the file throws there.
 */
using System.Buffers.Binary;

namespace BoltBarrage.Engine.Desktop.Interface;

/// <summary>
/// Reads which code points a TrueType/OpenType font maps to a real glyph, from the format 4 and
/// format 12 subtables of its cmap table. Just enough to know which emoji the shipped emoji font draws.
/// </summary>
internal static class TrueTypeCmap
{
    public static HashSet<int> ReadMappedCodePoints(string path)
    {
        byte[] font = File.ReadAllBytes(path);
        int cmap = FindTable(font, "cmap");
        // The subtable count sits two bytes into cmap; eight-byte records follow from byte 4, with
        // offsets counted from the start of cmap.
        int subtableCount = U16(font, cmap + 2);
        var mapped = new HashSet<int>();
        for (int i = 0; i < subtableCount; i++)
        {
            int record = cmap + 4 + (i * 8);
            int subtable = cmap + (int)U32(font, record + 4);
            // Subtables in other formats are skipped, and code points found twice merge in the
            // set.
            switch (U16(font, subtable))
            {
                case 4:
                    ReadFormat4(font, subtable, mapped);
                    break;
                case 12:
                    ReadFormat12(font, subtable, mapped);
                    break;
            }
        }

        return mapped;
    }

    private static int FindTable(byte[] font, string tag)
    {
        int tableCount = U16(font, 4);
        for (int i = 0; i < tableCount; i++)
        {
            int record = 12 + (i * 16);
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                return (int)U32(font, record + 8);
            }
        }

        throw new InvalidDataException("The font has no " + tag + " table.");
    }

    private static void ReadFormat4(byte[] font, int subtable, HashSet<int> mapped)
    {
        // The field holds twice the segment count.
        int segments = U16(font, subtable + 6) / 2;
        int ends = subtable + 14;
        int starts = ends + (segments * 2) + 2; // skip reservedPad
        int deltas = starts + (segments * 2);
        int rangeOffsets = deltas + (segments * 2);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + (s * 2));
            int start = U16(font, starts + (s * 2));
            int delta = (short)U16(font, deltas + (s * 2));
            int rangeOffsetAt = rangeOffsets + (s * 2);
            int rangeOffset = U16(font, rangeOffsetAt);
            // The closing segment ends at 0xFFFF, which is a terminator and not a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Arithmetic is modulo 65536: code 65 with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own position in the file, hence
                    // rangeOffsetAt as the base.
                    glyph = U16(font, rangeOffsetAt + rangeOffset + ((c - start) * 2));
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    mapped.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(byte[] font, int subtable, HashSet<int> mapped)
    {
        uint groups = U32(font, subtable + 12);
        for (int g = 0; g < groups; g++)
        {
            int group = subtable + 16 + (g * 12);
            uint first = U32(font, group);
            uint last = U32(font, group + 4);
            uint glyph = U32(font, group + 8);
            // Glyph indices rise with the code points, so a group starting at glyph 0 loses only
            // its first.
            for (uint c = first; c <= last; c++, glyph++)
            {
                if (glyph != 0)
                {
                    mapped.Add((int)c);
                }
            }
        }
    }

    private static int U16(byte[] data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset, 2));

    private static uint U32(byte[] data, int offset) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset, 4));
}
