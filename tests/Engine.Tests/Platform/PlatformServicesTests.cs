/*
 * Checks three small platform services: the stored device id, the filter on addresses to open, and
 * the local clock. The id tests work on real temporary paths, while the other two avoid outside
 * effects by not launching anything and by passing in the time source.
 */
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Platform;
using Xunit;

namespace Palmstorm.Engine.Tests.Platform;

public sealed class PlatformServicesTests
{
    [Fact]
    public void DeviceId_IsKeptAcrossRunsAndRemadeWhenMalformed()
    {
        var dir = Directory.CreateTempSubdirectory("palmstorm-id").FullName;
        var log = new Log();

        var first = DeviceIdentity.Load(dir, log);
        var second = DeviceIdentity.Load(dir, log);
        File.WriteAllText(Path.Combine(dir, DeviceIdentity.FileName), "garbage");
        var third = DeviceIdentity.Load(dir, log);

        Assert.Equal(first, second);
        Assert.NotEqual(first, third);
        // Loading once more shows that the replacement id was written back, not made up afresh on
        // each call.
        Assert.Equal(third, DeviceIdentity.Load(dir, log));
    }

    [Fact]
    public void DeviceId_InAFolderThatCannotBeMadeStillGivesAnId()
    {
        // This creates a real file, and no folder can be made beneath a file, so the id cannot be
        // stored there.
        var file = Path.GetTempFileName();
        var log = new Log();

        var id = DeviceIdentity.Load(Path.Combine(file, "sub"), log);

        Assert.Equal(32, id.Length);
    }

    [Theory]
    [InlineData("https://example.org/partners", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    public void OpenUrl_OnlyOpensWebAddresses(string url, bool accepted)
    {
        // With launch off only the verdict is tested and no browser opens; of these schemes just
        // http and https pass.
        Assert.Equal(accepted, UrlOpener.Open(url, new Log(), launch: false));
    }

    [Fact]
    public void LocalClock_FollowsTheUnscaledClock()
    {
        var seconds = 0.0;
        var clock = new LocalClock(new DateTime(2026, 3, 1, 23, 59, 0), () => seconds);

        // The clock reads the captured variable when asked for Now: 90 seconds after 23:59:00 is
        // 00:00:30, so the date must roll over too.
        seconds = 90;

        Assert.Equal(new DateTime(2026, 3, 2, 0, 0, 30), clock.Now);
    }
}
