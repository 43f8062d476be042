using System.Globalization;
using System.Text.Json;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services;
using Palmstorm.Services.Events;
using Palmstorm.Services.Haptics;

namespace Palmstorm.Game.Tests.Services;

public sealed class EventsLogTests : IDisposable
{
    /// <summary>
    /// The clock handed to the logs, fixed so that timestamps can be compared exactly. Its 890
    /// milliseconds show up as ".890Z", so a format that dropped the fraction would fail the
    /// checks.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);
    private readonly ServicesWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void EachEntryIsOneJsonLineWithItsServiceAndAttributesInOrder()
    {
        var services = OutsideServices.CreateStandIns(world.Settings(), world.Runtime.Log, () => Moment);
        var shaken = new List<HapticTypes>();
        ((HapticsStandIn)services.Haptics).Played += shaken.Add;

        // The Chinese characters and the inner quotes must survive JSON escaping: the value is
        // compared again after parsing.
        services.Channel.SendEvent("self_power", ("power", "等离子 \"3\""), ("progress", "2"));
        // A dictionary filled by adding keeps its order, and the game builds its attributes that way.
        services.Channel.SendEvent("self_inGame", new Dictionary<string, string> { ["level"] = "7", ["complete"] = "1", ["power"] = "0", ["try"] = "0", ["try_power"] = "" });
        // An event without attributes still has to write an "attributes" object, which is checked
        // below as present but empty.
        services.Analytics.DesignEvent("Unlocked_Element_Fire");
        services.Haptics.Play(HapticTypes.LightImpact);
        // Lines may still be waiting for the writer when SendEvent returns, so the file is read
        // only once Flush has reported true within its time limit.
        Assert.True(services.Events.Flush(TimeSpan.FromSeconds(5)));

        var lines = File.ReadAllLines(Path.Combine(world.DataFolder, EventsLog.FileName));
        Assert.Equal(4, lines.Length);
        // Each line is parsed on its own, so an entry spread over two lines, or two entries on one
        // line, would throw here.
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        foreach (var line in parsed)
        {
            // EnumerateObject yields properties in document order, so this checks the order of the
            // four names as well as their presence.
            Assert.Equal(["time", "service", "name", "attributes"], line.EnumerateObject().Select(p => p.Name));
            // RoundtripKind keeps the "Z" as UTC. Without it DateTime.Parse would convert to local
            // time and both checks below would depend on the machine's time zone.
            var time = DateTime.Parse(line.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            // DateTime equality compares ticks and ignores Kind, so the kind needs its own check
            // beside the comparison with Moment.
            Assert.Equal(DateTimeKind.Utc, time.Kind);
            Assert.Equal(Moment, time);
        }
        Assert.Equal(
            [("channel", "self_power"), ("channel", "self_inGame"), ("analytics", "Unlocked_Element_Fire"), ("haptics", "play")],
            parsed.Select(p => (p.GetProperty("service").GetString(), p.GetProperty("name").GetString())));
        Assert.Equal([("power", "等离子 \"3\""), ("progress", "2")], Attributes(parsed[0]));
        // Only the keys are compared here. The last one, "try_power", was sent with an empty value
        // and must still be written.
        Assert.Equal(["level", "complete", "power", "try", "try_power"], Attributes(parsed[1]).Select(a => a.Key));
        Assert.Empty(Attributes(parsed[2]));
        Assert.Equal([("type", "LightImpact")], Attributes(parsed[3]));
        Assert.Equal([HapticTypes.LightImpact], shaken);
        services.Dispose();
    }

    // Lines go out through pooled buffers the writer gives back: a burst of lines of every length, short to far
    // longer than any buffer so far, reaches the file whole and in order, none written over by a later one.
    [Theory]
    [InlineData(1)]
    [InlineData(300)]
    [InlineData(20000)]
    public void ABurstOfLinesOfMixedLengthsReachesTheFileWholeAndInOrder(int longest)
    {
        var log = new EventsLog(world.DataFolder, world.Runtime.Log, () => Moment);
        var sent = new List<(string Name, string Value)>();
        for (var i = 0; i < 400; i++)
        {
            // The multiplication scatters the lengths between 1 and longest letters: with 20000,
            // entries 0 to 3 get 1, 7920, 15839 and 3758 letters, so long and short lines follow
            // each other. The index at the end makes each value unique, so a line overwritten by
            // another cannot pass unnoticed, and the "·" brings in a character outside ASCII.
            var value = new string((char)('a' + (i % 26)), 1 + (i * 7919 % longest)) + "·" + i.ToString(CultureInfo.InvariantCulture);
            var name = "burst" + i.ToString(CultureInfo.InvariantCulture);
            log.Append(ServiceNames.Channel, name, ("value", value));
            sent.Add((name, value));
        }
        // Flush must report true before Dispose, so a writer that cannot finish the burst in ten
        // seconds fails here and not as a missing line below.
        Assert.True(log.Flush(TimeSpan.FromSeconds(10)));
        log.Dispose();

        var parsed = File.ReadAllLines(Path.Combine(world.DataFolder, EventsLog.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // Compares the whole sequence of pairs, so a lost, repeated, swapped or damaged line
        // fails.
        Assert.Equal(sent, parsed.Select(p => (p.GetProperty("name").GetString()!, p.GetProperty("attributes").GetProperty("value").GetString()!)));
        Assert.All(parsed, p => Assert.Equal("2026-03-04T05:06:07.890Z", p.GetProperty("time").GetString()));
    }

    // Memory keeps only the latest entries, in rings that wrap: every line still reaches the file, and what is kept is
    // the newest entries whole, their attributes included. With seven attributes each the attribute ring runs out
    // first, with one the entry ring.
    [Theory]
    [InlineData(1, EventsLog.KeptEntries)]
    [InlineData(7, EventsLog.KeptAttributes / 7)]
    public void ALongRunWritesEveryLineAndKeepsOnlyTheLatestEntriesWhole(int attributesEach, int keptAtMost)
    {
        var log = new EventsLog(world.DataFolder, world.Runtime.Log, () => Moment);
        // More than three times what the entry ring holds, so the kept entries are those left
        // after the ring has wrapped several times.
        var total = 3 * EventsLog.KeptEntries + 17;
        // One array is refilled for every entry. The checks on older entries below pass only if
        // Append leaves nothing that depends on the array's later contents.
        var attributes = new (string Key, string Value)[attributesEach];
        for (var i = 0; i < total; i++)
        {
            // A value reads "entry.attribute": entry 12's fourth attribute is k3 = "12.3", so an
            // attribute that ended up with the wrong entry shows at once.
            for (var a = 0; a < attributesEach; a++)
                attributes[a] = ("k" + a.ToString(CultureInfo.InvariantCulture), i.ToString(CultureInfo.InvariantCulture) + "." + a.ToString(CultureInfo.InvariantCulture));
            log.Append(ServiceNames.Channel, i % 2 == 0 ? "even" : "odd", attributes);
        }
        Assert.True(log.Flush(TimeSpan.FromSeconds(10)));
        var kept = log.Entries;
        // Count is expected to cover just the entries still in memory, not the whole run; the last
        // assertion compares it with a count made by hand over the kept ones.
        var evenKept = log.Count(ServiceNames.Channel, "even");
        log.Dispose();

        var lines = File.ReadAllLines(Path.Combine(world.DataFolder, EventsLog.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(total, lines.Length);
        // The file is not subject to the rings: k0 has to run "0.0", "1.0", "2.0" and so on up to
        // the last entry, with no gap.
        Assert.Equal(Enumerable.Range(0, total).Select(i => i.ToString(CultureInfo.InvariantCulture) + ".0"),
            lines.Select(l => l.GetProperty("attributes").GetProperty("k0").GetString()));
        // For seven attributes the expected number comes from an integer division, so a remainder
        // of one to six attribute slots does not count as another entry.
        Assert.Equal(keptAtMost, kept.Count);
        for (var k = 0; k < kept.Count; k++)
        {
            // Kept entries run from oldest to newest. With 100 appended and 30 kept, kept[0] would
            // be entry 70 and kept[29] entry 99.
            var i = total - kept.Count + k;
            Assert.Equal(i % 2 == 0 ? "even" : "odd", kept[k].Name);
            Assert.Equal(Enumerable.Range(0, attributesEach).Select(a => new KeyValuePair<string, string>(
                "k" + a.ToString(CultureInfo.InvariantCulture), i.ToString(CultureInfo.InvariantCulture) + "." + a.ToString(CultureInfo.InvariantCulture))), kept[k].Attributes);
        }
        Assert.Equal(kept.Count(e => e.Name == "even"), evenKept);
    }

    [Fact]
    public void ASecondRunAppendsAndNeverRewrites()
    {
        var first = new EventsLog(world.DataFolder, world.Runtime.Log, () => Moment);
        first.Append(ServiceNames.Channel, "app_loading_show");
        first.Append(ServiceNames.Channel, "app_home_show");
        // There is no Flush before this, so the first two names are found in the file below only
        // if Dispose writes out what is still waiting.
        first.Dispose();
        var path = Path.Combine(world.DataFolder, EventsLog.FileName);
        var before = File.ReadAllBytes(path);

        var second = new EventsLog(world.DataFolder, world.Runtime.Log, () => Moment.AddDays(1));
        // The second run has a clock one day ahead and writes for another service, while the file
        // stays the same one.
        second.Append(ServiceNames.Publisher, "level_started", ("level", "1"), ("levelName", "1_Level1"));
        Assert.True(second.Flush(TimeSpan.FromSeconds(5)));

        var after = File.ReadAllBytes(path);
        // Compares bytes, not parsed lines, so even a rewrite with equal meaning but other spacing
        // or escaping would fail.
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
        // The folder asked for lies below the regular file just written, so creating it has to
        // fail for any user.
        var services = world.Create(world.Settings() with { DataFolder = Path.Combine(world.DataFolder, "palmstorm") });

        services.Channel.SendEvent("app_loading_show");
        services.Publisher.RequestAppTrackingAuthorization();
        services.Publisher.LevelCompleted(1, null, "1_Level1");
        // A few frames pass after the calls, so a warning repeated per frame would push the count
        // above one.
        world.Host.Step(3);

        Assert.False(services.Events.WritesToFile);
        Assert.Equal(1, world.Warnings);
        Assert.Single(world.Messages, m => m.Type == LogType.Warning && m.Message.Contains("in memory", StringComparison.Ordinal));
        // The names of the tracking request and the level event come from the publisher's calls;
        // all three must be kept in the order in which they were called.
        Assert.Equal(["app_loading_show", "app_tracking_request", "level_completed"], services.Events.Entries.Select(e => e.Name));
        Assert.Equal(1, services.Publisher.AppTrackingStatus);
        world.AssertNoExceptions();
    }

    [LinuxFact]
    public void TwoLogsOnOneFileEachAppendWholeLinesWithoutOverwritingTheOther()
    {
        // Two handles on one file, as two copies of the game would have; each writes from its own thread.
        var logs = new[]
        {
            new EventsLog(world.DataFolder, world.Runtime.Log, () => Moment),
            new EventsLog(world.DataFolder, world.Runtime.Log, () => Moment),
        };
        const int each = 400;
        var writers = logs.Select((log, n) => new Thread(() =>
        {
            // The padding grows from 0 to 96 letters and starts over, so the two writers' lines
            // differ in length and one landing on top of another would leave text that does not
            // parse or a wrong total.
            for (var i = 0; i < each; i++)
                log.Append(ServiceNames.Channel, "writer" + n, ("i", i.ToString(CultureInfo.InvariantCulture)), ("pad", new string('x', i % 97)));
        })).ToArray();
        foreach (var t in writers)
            t.Start();
        // Both threads must have finished appending before Flush is called, otherwise it could
        // return with entries yet to come.
        foreach (var t in writers)
            t.Join();
        foreach (var log in logs)
        {
            Assert.True(log.Flush(TimeSpan.FromSeconds(10)));
            log.Dispose();
        }

        var lines = File.ReadAllLines(Path.Combine(world.DataFolder, EventsLog.FileName));
        Assert.Equal(2 * each, lines.Length);
        // Parsing each line proves it whole, and the counts per writer prove that neither log lost
        // lines to the other: 400 and 400 out of 800.
        var names = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToArray();
        Assert.Equal(each, names.Count(n => n == "writer0"));
        Assert.Equal(each, names.Count(n => n == "writer1"));
        Assert.Equal(0, world.Warnings);
    }

    [Fact]
    public void ALineLeftUnfinishedByAnEarlierRunIsClosedBeforeTheNextRunsFirstLine()
    {
        Directory.CreateDirectory(world.DataFolder);
        var path = Path.Combine(world.DataFolder, EventsLog.FileName);
        // One whole line followed by the start of a second without its newline, as a run that
        // stopped in the middle of writing would leave it.
        var earlier = "{\"time\":\"2026-03-04T05:06:07.890Z\",\"service\":\"channel\",\"name\":\"app_home_show\",\"attributes\":{}}\n{\"time\":\"2026-03-0";
        File.WriteAllText(path, earlier);

        var log = new EventsLog(world.DataFolder, world.Runtime.Log, () => Moment);
        log.Append(ServiceNames.Publisher, "initialize");
        log.Append(ServiceNames.Publisher, "ready");
        Assert.True(log.Flush(TimeSpan.FromSeconds(5)));
        log.Dispose();

        var text = File.ReadAllText(path);
        // The broken piece is kept as it is and only closed with a newline, so the new run's first
        // line does not get glued to it.
        Assert.StartsWith(earlier + "\n", text, StringComparison.Ordinal);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One whole line, the broken piece and two new lines make four. Only the last two are
        // parsed, as the broken piece is not valid JSON.
        Assert.Equal(4, lines.Length);
        Assert.Equal(["initialize", "ready"], lines[2..].Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));

        // A file that ends on a whole line gets no blank line in front of the next run's lines.
        var next = new EventsLog(world.DataFolder, world.Runtime.Log, () => Moment);
        next.Append(ServiceNames.Publisher, "initialize");
        Assert.True(next.Flush(TimeSpan.FromSeconds(5)));
        next.Dispose();
        Assert.Equal(5, File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // Splitting without removing empties gives the five lines plus the empty text after the
        // final newline. A blank line in front of the new run would make it seven.
        Assert.Equal(6, File.ReadAllText(path).Split('\n').Length);
    }

    [Fact]
    public void AWriterWhoseStreamFailsStopsQuietlyAndNeverThrowsAtTheCaller()
    {
        var stream = new FailingStream();
        var writer = new EventsLogWriter(stream);

        writer.Enqueue("{\"a\":1}\n"u8.ToArray());
        writer.Enqueue("{\"a\":2}\n"u8.ToArray());
        // WaitIdle must report true after the failure too; a writer that stopped without marking
        // its queue as done would leave callers waiting for the whole time limit.
        Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(5)));
        writer.Enqueue("{\"a\":3}\n"u8.ToArray());
        Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(5)));

        Assert.Contains("No space left", writer.Failure, StringComparison.Ordinal);
        // Three lines were queued but the stream was tried once: after the first failure the
        // writer leaves it alone.
        Assert.Equal(1, stream.Writes);
        // A buffered stream retries its bytes when it closes, and fails again: that too stays inside.
        writer.Dispose();
        // A second Dispose, and an Enqueue after it, must also pass without throwing.
        writer.Dispose();
        writer.Enqueue("{\"a\":4}\n"u8.ToArray());
    }

    [LinuxFact]
    public void AFullDiskIsReportedOnceAndTheServicesKeepGoing()
    {
        if (!File.Exists("/dev/full"))
            throw new Xunit.Sdk.XunitException("/dev/full is missing on this Linux");
        Directory.CreateDirectory(world.DataFolder);
        // On Linux /dev/full opens like a file but fails writes with "No space left on device", so
        // the log starts out well and breaks only when it writes.
        File.CreateSymbolicLink(Path.Combine(world.DataFolder, EventsLog.FileName), "/dev/full");
        var services = world.Create(world.Settings() with { ResumeDelay = 0.1f });
        var resumed = 0;

        services.Publisher.Initialize();
        Assert.True(world.StepUntil(() => services.Publisher.IsReady));
        services.Channel.SendEvent("app_home_show");
        services.Publisher.LevelCompleted(1, () => resumed++, "1_Level1");
        // The level's callback has to arrive although the log has already lost its file, so the
        // publisher's flow may not depend on the write succeeding.
        Assert.True(world.StepUntil(() => resumed == 1));
        services.Haptics.Play(HapticTypes.Success);
        world.Host.Step(5);
        services.Dispose();

        world.AssertNoExceptions();
        Assert.False(services.Events.WritesToFile);
        // The entries are read after Dispose and must still hold the whole run, including the
        // events sent after the disk failed.
        Assert.Equal(["initialize", "ready", "app_home_show", "level_completed", "play"], services.Events.Entries.Select(e => e.Name));
        Assert.Equal(1, world.Warnings);
        Assert.Contains("No space left", world.Messages.Single(m => m.Type == LogType.Warning).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A stream that can be written to by its own account but throws on Write, Flush and Dispose,
    /// with the message the test looks for in the writer's Failure.
    /// </summary>
    private sealed class FailingStream : Stream
    {
        public int Writes;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => 0;

        public override long Position { get => 0; set { } }

        public override void Flush() => throw new IOException("No space left on device");

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Stream's own span and single-byte writes end up in this overload, so Writes counts those
        /// attempts as well. It is raised before the throw so that a failed attempt counts.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            Writes++;
            throw new IOException("No space left on device");
        }

        /// <summary>
        /// Close and Dispose on a Stream both lead here, so closing fails too and the writer has to
        /// catch that itself.
        /// </summary>
        protected override void Dispose(bool disposing) => throw new IOException("No space left on device");
    }

    /// <summary>
    /// Returns the attributes in document order as an array, which keeps repeated keys visible.
    /// GetString throws for a number or an object, so a value not written as a JSON string fails
    /// the test.
    /// </summary>
    private static (string Key, string? Value)[] Attributes(JsonElement line) =>
        line.GetProperty("attributes").EnumerateObject().Select(p => (p.Name, p.Value.GetString())).ToArray();
}
