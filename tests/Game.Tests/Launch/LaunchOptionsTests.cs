using Palmstorm.Game.Launch;

namespace Palmstorm.Game.Tests.Launch;

public class LaunchOptionsTests
{
    [Fact]
    public void ParsesTheDocumentedOptions()
    {
        var (o, error) = LaunchOptions.Parse(["--headless", "--seed", "7", "--frames", "120", "--size", "720x1280", "--data-dir", "/tmp/x"]);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal(7, o.Seed);
        Assert.True(o.SeedGiven);
        Assert.Equal(120, o.Frames);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.False(o.Autoplay);

        var (auto, _) = LaunchOptions.Parse(["--autoplay", "--levels", "10"]);
        Assert.True(auto is { Autoplay: true, Levels: 10 });
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "x")]
    [InlineData("--size", "540")]
    [InlineData("--frames")]
    [InlineData("--levels", "3")]
    [InlineData("--autoplay", "--levels", "-1")]
    public void RefusesMalformedArguments(params string[] args)
    {
        var (o, error) = LaunchOptions.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrEmpty(error));
    }
}
