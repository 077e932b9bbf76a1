using BoltBarrage.Engine.Desktop.Interface;

namespace BoltBarrage.Engine.Desktop.Tests.Interface;

public sealed class FontAtlasChoiceTests
{
    // Text is drawn from the nearest atlas at or above its size and scaled down, never blown up,
    // except past the largest atlas; float noise on an atlas size still picks that atlas.
    [Theory]
    [InlineData(4f, 12f)]
    [InlineData(12f, 12f)]
    [InlineData(12.1f, 14f)]
    [InlineData(26.6667f, 27f)]
    [InlineData(47.99f, 48f)]
    [InlineData(48.05f, 48f)]
    [InlineData(49f, 53f)]
    [InlineData(500f, 128f)]
    public void Text_uses_the_nearest_atlas_at_or_above_its_size(float emPixels, float atlasSize)
    {
        Assert.Equal(atlasSize, FontLibrary.AtlasSizes[FontLibrary.AtlasSizeIndexFor(emPixels)]);
    }
}
