namespace BoltBarrage.Engine.Desktop.Interface;

/// <summary>
/// Grows a glyph atlas's coverage by a radius: every pixel takes the strongest coverage within
/// the radius (softened over its last pixel). Drawn under the text in the outline colour, the
/// grown glyph is the ring round each letter in one quad, where eight shifted copies took eight.
/// </summary>
internal static class GlyphOutline
{
    /// <summary>The coverage (one byte a pixel, rows from the top) grown by <paramref name="radius"/> pixels.</summary>
    public static byte[] Grow(ReadOnlySpan<byte> coverage, int width, int height, float radius)
    {
        if (coverage.Length != width * height)
        {
            throw new ArgumentException("the coverage does not match the size", nameof(coverage));
        }

        // The offsets within reach and how much of a pixel each still lends.
        var reach = (int)MathF.Ceiling(radius + 0.5f);
        var offsets = new List<(int Dx, int Dy, int Weight)>();
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var weight = Math.Clamp(radius + 0.5f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                if (weight > 0f)
                {
                    offsets.Add((dx, dy, (int)MathF.Round(weight * 256f)));
                }
            }
        }

        // Spread each inked pixel over its reach; most of an atlas is empty and costs nothing.
        var grown = new byte[coverage.Length];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                int ink = coverage[(y * width) + x];
                if (ink == 0)
                {
                    continue;
                }

                foreach (var (dx, dy, weight) in offsets)
                {
                    int tx = x + dx, ty = y + dy;
                    if ((uint)tx < (uint)width && (uint)ty < (uint)height)
                    {
                        var value = (byte)Math.Min(255, (ink * weight) >> 8);
                        ref var target = ref grown[(ty * width) + tx];
                        if (value > target)
                        {
                            target = value;
                        }
                    }
                }
            }
        }

        return grown;
    }
}
