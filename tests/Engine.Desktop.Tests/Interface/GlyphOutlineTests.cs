/*
 * Checks the growing of a glyph's coverage into an outline, where each pixel takes the strongest
 * coverage within a radius. The first test compares a grown dot with an ideal disc, and the second
 * uses a tiny picture with values worked out by hand.
 */
using BoltBarrage.Engine.Desktop.Interface;

namespace BoltBarrage.Engine.Desktop.Tests.Interface;

public class GlyphOutlineTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(2.5f)]
    public void A_dot_grows_into_a_disc_of_the_radius_and_no_further(float radius)
    {
        const int size = 15;
        var coverage = new byte[size * size];
        // A full dot in the centre leaves seven pixels on each side, so the largest disc stays
        // clear of the border.
        coverage[(7 * size) + 7] = 255;
        var grown = GlyphOutline.Grow(coverage, size, size, radius);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var distance = MathF.Sqrt(((x - 7) * (x - 7)) + ((y - 7) * (y - 7)));
                var value = grown[(y * size) + x];
                // Pixels within half a pixel of the rim may be partly covered and are not checked.
                // For radius 2 the value must be 255 up to distance 1.5 and 0 from 2.5 on.
                if (distance <= radius - 0.5f)
                {
                    Assert.Equal(255, value);
                }
                else if (distance >= radius + 0.5f)
                {
                    Assert.Equal(0, value);
                }
            }
        }
    }

    [Fact]
    public void Each_pixel_keeps_the_strongest_coverage_in_reach_and_the_ink_itself_stays()
    {
        // Two dots of different strength a pixel apart, and an edge at the side of the picture.
        const int width = 8, height = 3;
        var coverage = new byte[width * height];
        coverage[(1 * width) + 2] = 100;
        coverage[(1 * width) + 3] = 240;
        coverage[(1 * width) + 7] = 80;
        var grown = GlyphOutline.Grow(coverage, width, height, 1.5f);
        // This pixel held 100, but its neighbour of 240 is one pixel away and wins; the two are
        // not added.
        Assert.Equal(240, grown[(1 * width) + 2]);
        Assert.Equal(240, grown[(1 * width) + 4]);
        Assert.Equal(240, grown[(0 * width) + 3]);
        // One pixel from the 80 at the border and three from the 240, so the weaker dot decides.
        Assert.Equal(80, grown[(1 * width) + 6]);
        // Two pixels from the nearest ink, which is just out of reach for a radius of 1.5.
        Assert.Equal(0, grown[(1 * width) + 0]);
        // The buffer holds 24 bytes, but a height of 4 would need 32.
        Assert.Throws<ArgumentException>(() => GlyphOutline.Grow(coverage, width, height + 1, 1f));
    }
}
