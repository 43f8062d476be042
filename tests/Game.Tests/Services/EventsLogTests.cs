using System.Globalization;
using System.Text.Json;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Services;
using Palmstorm.Services.Events;
using Palmstorm.Services.Haptics;

namespace Palmstorm.Game.Tests.Services;

public sealed class EventsLogTests : IDisposable
{
    private static readonly DateTime Moment = new(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);
    private readonly ServicesWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void EachEntryIsOneJsonLineWithItsServiceAndAttributesInOrder()
    {
        var services = OutsideServices.CreateStandIns(world.Settings(), world.Runtime.Log, () => Moment);
        var shaken = new List<HapticTypes>();
        ((HapticsStandIn)services.Haptics).Played += shaken.Add;

        services.Channel.SendEvent("self_power", ("power", "等离子 \"3\""), ("progress", "2"));
        // A dictionary filled by adding keeps its order, and the game builds its attributes that way.
        services.Channel.SendEvent("self_inGame", new Dictionary<string, string> { ["level"] = "7", ["complete"] = "1", ["power"] = "0", ["try"] = "0", ["try_power"] = "" });
        services.Analytics.DesignEvent("Unlocked_Element_Fire");
        services.Haptics.Play(HapticTypes.LightImpact);
        Assert.True(services.Events.Flush(TimeSpan.FromSeconds(5)));

        var lines = File.ReadAllLines(Path.Combine(world.DataFolder, EventsLog.FileName));
        Assert.Equal(4, lines.Length);
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        foreach (var line in parsed)
        {
            Assert.Equal(["time", "service", "name", "attributes"], line.EnumerateObject().Select(p => p.Name));
            var time = DateTime.Parse(line.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
            Assert.Equal(Moment, time);
        }
        Assert.Equal(
            [("channel", "self_power"), ("channel", "self_inGame"), ("analytics", "Unlocked_Element_Fire"), ("haptics", "play")],
            parsed.Select(p => (p.GetProperty("service").GetString(), p.GetProperty("name").GetString())));
        Assert.Equal([("power", "等离子 \"3\""), ("progress", "2")], Attributes(parsed[0]));
        Assert.Equal(["level", "complete", "power", "try", "try_power"], Attributes(parsed[1]).Select(a => a.Key));
        Assert.Empty(Attributes(parsed[2]));
        Assert.Equal([("type", "LightImpact")], Attributes(parsed[3]));
        Assert.Equal([HapticTypes.LightImpact], shaken);
        services.Dispose();
    }

    [Fact]
    public void ASecondRunAppendsAndNeverRewrites()
    {
        var first = new EventsLog(world.DataFolder, world.Runtime.Log, () => Moment);
        first.Append(ServiceNames.Channel, "app_loading_show");
        first.Append(ServiceNames.Channel, "app_home_show");
        first.Dispose();
        var path = Path.Combine(world.DataFolder, EventsLog.FileName);
        var before = File.ReadAllBytes(path);

        var second = new EventsLog(world.DataFolder, world.Runtime.Log, () => Moment.AddDays(1));
        second.Append(ServiceNames.Publisher, "level_started", ("level", "1"), ("levelName", "1_Level1"));
        Assert.True(second.Flush(TimeSpan.FromSeconds(5)));

        var after = File.ReadAllBytes(path);
        Assert.Equal(before, after[..before.Length]);
        var lines = File.ReadAllLines(path);
        Assert.Equal(["app_loading_show", "app_home_show", "level_started"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        // The second log only holds its own run in memory.
        Assert.Single(second.Entries);
        second.Dispose();
    }

    [Fact]
    public void AnUnwritableDataFolderKeepsEverythingInMemoryWithOneWarning()
    {
        // Root may write anywhere, but nobody can create a folder below a regular file.
        File.WriteAllText(world.DataFolder, "not a folder");
        var services = world.Create(world.Settings() with { DataFolder = Path.Combine(world.DataFolder, "palmstorm") });

        services.Channel.SendEvent("app_loading_show");
        services.Publisher.RequestAppTrackingAuthorization();
        services.Publisher.LevelCompleted(1, null, "1_Level1");
        world.Host.Step(3);

        Assert.False(services.Events.WritesToFile);
        Assert.Equal(1, world.Warnings);
        Assert.Single(world.Messages, m => m.Type == LogType.Warning && m.Message.Contains("in memory", StringComparison.Ordinal));
        Assert.Equal(["app_loading_show", "app_tracking_request", "level_completed"], services.Events.Entries.Select(e => e.Name));
        Assert.Equal(1, services.Publisher.AppTrackingStatus);
        world.AssertNoExceptions();
    }

    private static (string Key, string? Value)[] Attributes(JsonElement line) =>
        line.GetProperty("attributes").EnumerateObject().Select(p => (p.Name, p.Value.GetString())).ToArray();
}
