/*
 * Checks how WindowSize.Fit shrinks a requested window to the screen while keeping its proportions
 * and a minimum side.
 */
using Palmstorm.Engine.Desktop.Host;

namespace Palmstorm.Desktop.Tests.Host;

public sealed class WindowSizeTests
{
    /// <summary>
    /// For 1080x1920 on 1280x1024 the height decides: 1024 / 1920 of 1080 is 576. For 3000x1000 the
    /// width does, and 426.67 is rounded to 427.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)] // fits: unchanged
    [InlineData(99999, 99999, 1280, 1024, 1024, 1024)]
    [InlineData(1080, 1920, 1280, 1024, 576, 1024)] // the portrait shape stays
    [InlineData(3000, 1000, 1280, 1024, 1280, 427)]
    [InlineData(99999, 99999, 0, 0, WindowSize.MaxSide, WindowSize.MaxSide)] // screen unknown
    [InlineData(0, 0, 1280, 1024, WindowSize.MinSide, WindowSize.MinSide)]
    [InlineData(5000, 10, 1280, 1024, 1280, WindowSize.MinSide)]
    public void TheWindowFitsTheScreenInItsOwnShape(int width, int height, int screenWidth, int screenHeight, int fitWidth, int fitHeight)
    {
        Assert.Equal((fitWidth, fitHeight), WindowSize.Fit(width, height, screenWidth, screenHeight));
    }
}
