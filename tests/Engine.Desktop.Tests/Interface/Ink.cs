/*
 * Reduces the bright pixels of a screenshot region to a count, bounds, a mean column and a number
 * of text lines, so that tests can judge text without comparing exact pictures. A pixel is ink
 * when its brightness reaches the caller's threshold. In measures a whole rect, while Clusters
 * first cuts it into shapes at empty columns; both leave the counting to Measure. Regions and
 * bounds are half-open: left and top are included, right and bottom are not.
 */
namespace BoltBarrage.Engine.Desktop.Tests.Interface;

/// <summary>The light pixels (text, icons) found in part of a screenshot, and where they lie.</summary>
internal sealed class Ink
{
    private Ink(int count, int left, int right, int top, int bottom, float centerX, int lineBands)
    {
        Count = count;
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
        CenterX = centerX;
        LineBands = lineBands;
    }

    public int Count { get; }

    /// <summary>Leftmost inked column.</summary>
    public int Left { get; }

    /// <summary>One past the rightmost inked column.</summary>
    public int Right { get; }

    /// <summary>
    /// Topmost inked row.
    /// </summary>
    public int Top { get; }

    /// <summary>
    /// One past the lowest inked row.
    /// </summary>
    public int Bottom { get; }

    /// <summary>Mean column of the ink.</summary>
    public float CenterX { get; }

    /// <summary>Runs of inked rows separated by empty rows: lines of text.</summary>
    public int LineBands { get; }

    /// <summary>
    /// No extra one is needed because Right is exclusive: ink in columns 10 to 12 has Right 13 and
    /// Width 3.
    /// </summary>
    public int Width => Right - Left;

    public int Height => Bottom - Top;

    /// <summary>Ink inside the rect, widened sideways by <paramref name="growX"/> pixels to catch text that overflows.</summary>
    public static Ink In(ScreenshotImage image, PixelRect rect, int minBrightness, float growX = 0f)
    {
        // Rounds outwards so that partly covered pixels count, then clamps to the picture. A rect
        // from 10.4 to 20.2 covers columns 10 to 20.
        int x0 = Math.Max(0, (int)MathF.Floor(rect.X - growX));
        int x1 = Math.Min(image.Width, (int)MathF.Ceiling(rect.Right + growX));
        int y0 = Math.Max(0, (int)MathF.Floor(rect.Y));
        int y1 = Math.Min(image.Height, (int)MathF.Ceiling(rect.Bottom));
        return Measure(image, x0, x1, y0, y1, minBrightness);
    }

    /// <summary>Shapes inside the rect, left to right, split wherever a whole column has no ink.</summary>
    public static List<Ink> Clusters(ScreenshotImage image, PixelRect rect, int minBrightness)
    {
        // Rounds inwards, unlike In, so that a neighbour's pixels on a fractional edge are left
        // out. Nothing is clamped, so the rect must lie within the picture.
        int x0 = (int)MathF.Ceiling(rect.X);
        int x1 = (int)MathF.Floor(rect.Right);
        int y0 = (int)MathF.Ceiling(rect.Y);
        int y1 = (int)MathF.Floor(rect.Bottom);
        var clusters = new List<Ink>();
        int start = -1;
        // Runs one step past the last column; that step counts as empty without reading a pixel,
        // which closes a shape touching the right edge.
        for (int x = x0; x <= x1; x++)
        {
            bool inked = x < x1 && ColumnHasInk(image, x, y0, y1, minBrightness);
            if (inked && start < 0)
            {
                start = x;
            }
            else if (!inked && start >= 0)
            {
                // Columns start to x - 1 belong to the shape; measuring them again over the full
                // height finds its own top and bottom.
                clusters.Add(Measure(image, start, x, y0, y1, minBrightness));
                start = -1;
            }
        }

        return clusters;
    }

    public override string ToString() => $"[{Left}..{Right} x {Top}..{Bottom}, {Count} px]";

    private static bool ColumnHasInk(ScreenshotImage image, int x, int y0, int y1, int minBrightness)
    {
        for (int y = y0; y < y1; y++)
        {
            if (image[x, y].Brightness >= minBrightness)
            {
                return true;
            }
        }

        return false;
    }

    private static Ink Measure(ScreenshotImage image, int x0, int x1, int y0, int y1, int minBrightness)
    {
        // The extreme starting values let the first inked pixel set every bound.
        int count = 0, left = int.MaxValue, right = int.MinValue, top = int.MaxValue, bottom = int.MinValue;
        long sumX = 0;
        int bands = 0;
        bool previousRowInked = false;
        for (int y = y0; y < y1; y++)
        {
            bool rowInked = false;
            for (int x = x0; x < x1; x++)
            {
                if (image[x, y].Brightness < minBrightness)
                {
                    continue;
                }

                rowInked = true;
                count++;
                sumX += x;
                left = Math.Min(left, x);
                right = Math.Max(right, x + 1);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y + 1);
            }

            // A line begins where an inked row follows an empty one: ink in rows 3, 4, 8 and 9
            // makes two bands.
            if (rowInked && !previousRowInked)
            {
                bands++;
            }

            previousRowInked = rowInked;
        }

        // Without ink the bounds still hold their extreme starting values, so an empty box at the
        // region's corner is returned, with width and height zero.
        return count == 0
            ? new Ink(0, x0, x0, y0, y0, x0, 0)
            : new Ink(count, left, right, top, bottom, sumX / (float)count, bands);
    }
}
