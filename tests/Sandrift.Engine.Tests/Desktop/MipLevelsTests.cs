using Sandrift.Desktop.Backend;

namespace Sandrift.Engine.Tests.Desktop;

public class MipLevelsTests
{
    // A draw given one level of detail is drawn from the level that filtering between the nearest mipmaps samples there.
    [Theory]
    [InlineData(-2f, 1024, 256, 0)]    // magnified: the full size
    [InlineData(0.5f, 1024, 256, 0)]   // up to half a step, still the full size
    [InlineData(0.51f, 1024, 256, 1)]
    [InlineData(1.5f, 1024, 256, 1)]
    [InlineData(1.51f, 1024, 256, 2)]
    [InlineData(9.7f, 1024, 256, 10)]  // the 1x1 level is the last of a 1024 by 256 chain
    [InlineData(float.PositiveInfinity, 1024, 256, 10)]
    [InlineData(float.NaN, 1024, 256, 0)]
    [InlineData(3f, 1, 1, 0)]          // a single texel has no other level
    public void The_level_is_the_nearest_mipmap_within_the_chain(float lod, int width, int height, int level)
    {
        Assert.Equal(level, MipLevels.Nearest(lod, width, height));
    }
}
