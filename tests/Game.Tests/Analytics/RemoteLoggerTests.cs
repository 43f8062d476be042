/*
 * Drives the remote logger in a stepped test world against real loopback endpoints: one that
 * records, one that hangs, one that is dead and one that misbehaves in a chosen way. Log lines
 * enter through the world's log, world steps let the logger send its batches, and the tests then
 * read what arrived, the logger's counters or the warnings it logged. Requests finish on other
 * threads in real time, so waiting loops mix world steps with short sleeps and have an upper
 * bound.
 */
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Game.Analytics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Services;

namespace Palmstorm.Game.Tests.Analytics;

[Collection(GameStateCollection.Name)]
public sealed class RemoteLoggerTests
{
    /// <summary>
    /// Builds a world with one logger in it. It is not yet sending: a test has to call EnableLogger
    /// or StartSendLogs itself.
    /// </summary>
    private static (TestWorld World, RemoteLogger Logger) Logger(string url, float timeout = 5f, int maxQueued = 1000)
    {
        var world = new TestWorld();
        world.Runtime.DeviceId = "0123456789abcdef0123456789abcdef";
        var holder = world.Create("RemoteLogger");
        // The holder is inactive while the component is added and its fields are set, so the
        // logger first wakes with the test's address, timeout and queue limit in place.
        holder.SetActive(false);
        var logger = holder.AddComponent<RemoteLogger>();
        logger.googleScriptUrl = url;
        logger.requestTimeout = timeout;
        logger.maxQueuedEntries = maxQueued;
        holder.SetActive(true);
        world.Step();
        return (world, logger);
    }

    /// <summary>
    /// Splits a target into its pairs without decoding them, so tests can compare the encoded text.
    /// Each pair is cut at its first "=" only, and a repeated key would throw in ToDictionary.
    /// </summary>
    private static Dictionary<string, string> Query(string target)
    {
        var query = target[(target.IndexOf('?') + 1)..];
        return query.Split('&').Select(pair => pair.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
    }

    /// <summary>
    /// Only ASCII letters and digits pass unchanged in these rows, and a space becomes "+". Other
    /// characters become "%" and the lower-case hex of their UTF-16 code, not of UTF-8 bytes: é is
    /// U+00E9 and gives %e9, 中 is U+4E2D and gives the four digits %4e2d.
    /// </summary>
    [Theory]
    [InlineData("Warning: 09:05\nlow fps", "Warning%3a+09%3a05%0alow+fps")]
    [InlineData("AZaz09", "AZaz09")]
    [InlineData("a-b_c.d", "a%2db%5fc%2ed")]
    [InlineData("é中", "%e9%4e2d")]
    public void EntriesAreEncodedLetterByLetter(string text, string encoded) => Assert.Equal(encoded, RemoteLogger.UrlEncode(text));

    [Fact]
    public void TheLoggerIsOffOnAFreshInstallAndSwitchesOnAndOffInTheStore()
    {
        using var server = new RecordingServer();
        var (world, logger) = Logger(server.Url);
        // Logged while the logger is off, so it must not be queued for a later switch-on.
        world.Runtime.Log.Info("before");
        Assert.False(logger.IsLoggerEnabled());
        Assert.Equal(0, logger.QueuedCount);

        logger.EnableLogger();
        Assert.True(world.Runtime.Preferences.GetRemoteLoggerEnabled());
        Assert.True(logger.IsSending);
        logger.DisableLogger();
        world.Runtime.Log.Warning("after");

        Assert.False(world.Runtime.Preferences.GetRemoteLoggerEnabled());
        Assert.False(logger.IsSending);
        Assert.Equal(0, logger.QueuedCount);
        Assert.Contains(world.Messages, m => m.Message == "Remote Logger - Enabled");
        Assert.Contains(world.Messages, m => m.Message == "Remote Logger - Disabled");
    }

    [Fact]
    public void TwentyFiveLinesGoOutInThreeRequestsWithTheDeviceAndTheEncodedEntries()
    {
        using var server = new RecordingServer();
        var (world, logger) = Logger(server.Url);
        var log = world.Runtime.Log;
        var now = world.Runtime.Clock.Now;
        // Entries carry the hour and minute, so the clock is moved to 09:05 of its current day to
        // make the expected texts fixed.
        world.Runtime.Clock.Advance(now.Date.AddHours(9).AddMinutes(5) - now);

        // The session lines are the first three entries.
        logger.StartSendLogs();
        // Three session lines, a warning, an error and twenty infos make 25 entries, sent as 10,
        // 10 and 5. The warning is therefore p3 and the error p4 of the first request.
        log.Warning("low fps");
        log.Error("boom");
        for (var i = 0; i < 20; i++)
            log.Info("line " + i);
        // Handed straight to the logger with the Assert type, which it leaves out; otherwise the
        // last batch would hold six.
        logger.HandleLog("never sent", string.Empty, LogType.Assert);

        Assert.True(server.WaitFor(3, () => world.Step()), $"{server.Targets.Count} requests arrived");
        // Thirty more steps give an unwanted fourth request a chance to show up before the targets
        // are counted.
        world.Step(30);
        var requests = server.Targets.Select(Query).ToList();

        // One is taken off each count for the deviceId pair, which leaves the number of entries.
        Assert.Equal([10, 10, 5], requests.Select(r => r.Count - 1));
        Assert.All(requests, r => Assert.Equal("0123456789abcdef0123456789abcdef", r["deviceId"]));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "p" + i), requests[0].Keys.Skip(1));
        Assert.StartsWith("/exec?deviceId=", server.Targets.First(), StringComparison.Ordinal);
        // The address may carry "-" for "%2d": the same letter to the endpoint.
        Assert.Equal("09:05\n" + RemoteLogger.SessionStartedLine, Uri.UnescapeDataString(requests[0]["p1"].Replace('+', ' ')));
        Assert.Equal("Warning%3a+09%3a05%0alow+fps", requests[0]["p3"]);
        Assert.Equal("Error%3a+09%3a05%0aboom%0a", requests[0]["p4"]);
        Assert.Equal("09%3a05%0aline+19", requests[2]["p4"]);
        Assert.Equal(0, logger.QueuedCount);
    }

    [Fact]
    public void AHangingEndpointLeavesTheFramesRunningAndTheQueueBounded()
    {
        using var server = new RecordingServer(hang: true);
        var (world, logger) = Logger(server.Url, timeout: 0.5f, maxQueued: 50);
        logger.EnableLogger();
        var start = world.Runtime.Time.FrameCount;

        // Sixty frames of twenty lines make 1200 entries. The endpoint never answers and the queue
        // holds 50, so over 1000 of them have to be dropped.
        for (var frame = 0; frame < 60; frame++)
        {
            for (var i = 0; i < 20; i++)
                world.Runtime.Log.Info("spam");
            world.Step();
        }

        Assert.Equal(start + 60, world.Runtime.Time.FrameCount);
        Assert.InRange(logger.QueuedCount, 1, 50);
        Assert.True(logger.DroppedCount > 1000);
        Assert.Equal(0, world.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void ADeadEndpointLosesTheBatchSaysSoOnceAndTheLoggerGoesOn()
    {
        var (world, logger) = Logger(Palmstorm.Game.Tests.Services.LoopbackServer.DeadUrl(), timeout: 1f);
        logger.EnableLogger();
        world.Runtime.Log.Info("lost");

        // Ends as soon as the failure warning appears; the 600 rounds only keep a silent logger
        // from looping for ever.
        for (var i = 0; i < 600 && !world.Messages.Any(m => m.Message.StartsWith("Remote Logger - the endpoint did not take", StringComparison.Ordinal)); i++)
        {
            world.Step();
            Thread.Sleep(1);
        }
        // A new entry after the failure gives the logger another batch to lose, so the
        // single-warning check below covers a repeated failure too.
        world.Runtime.Log.Info("next");
        world.StepSeconds(0.5f);

        Assert.Single(world.Messages, m => m.Type == LogType.Warning && m.Message.StartsWith("Remote Logger - the endpoint did not take", StringComparison.Ordinal));
        Assert.True(logger.IsSending);
    }

    [Theory]
    [InlineData(EndpointFault.Refuses, "Connection refused")]
    [InlineData(EndpointFault.Hangs, "timed out after 3 s")]
    [InlineData(EndpointFault.SlowBody, "timed out after 3 s")]
    [InlineData(EndpointFault.WrongStatus, "HTTP 500")]
    [InlineData(EndpointFault.NotJson, null)]
    [InlineData(EndpointFault.HugeBody, "the answer is larger than 64 KiB")]
    [InlineData(EndpointFault.TruncatedBody, "ended prematurely")]
    public async Task AMisbehavingEndpointNeverHoldsTheFramesAndItsFailureIsNamedOnce(EndpointFault fault, string? reason)
    {
        using var server = new MisbehavingServer(fault, "{\"result\": \"ok\", \"lines\": 10}");
        var hangs = fault is EndpointFault.Hangs or EndpointFault.SlowBody;
        // Hanging faults get 3 s, the figure named in their expected reason. The others get 30 s,
        // so that their own fault is reported and not a timeout.
        var (world, logger) = Logger(server.Url, timeout: hangs ? 3f : 30f);
        logger.EnableLogger();
        world.Runtime.Log.Info("first");
        // A refused connection never reaches the server as a request, so there is nothing to wait
        // for in that case.
        if (fault != EndpointFault.Refuses)
            Assert.True(StepUntil(world, () => server.Requests > 0), "no request arrived");

        var frame = world.Runtime.Time.FrameCount;
        // The frames run on a worker with a 30 s limit, so a logger that blocked a frame would
        // fail the test instead of hanging the run.
        await Task.Run(() => world.Step(30)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(frame + 30, world.Runtime.Time.FrameCount);
        server.Release();
        world.Runtime.Log.Info("second");
        // A batch sent after the first means the first was answered: the logger sends one at a time.
        Assert.True(StepUntil(world, () => Failures(world).Any() || server.Requests > 1), "the first batch never ended");
        // Leaves time for the second batch to fail as well, which must not add a second warning.
        world.StepSeconds(0.5f);

        if (reason == null)
        {
            // The logger reads no answer: a page is as good as "ok".
            Assert.Empty(Failures(world));
        }
        else
        {
            // Assert.Single checks that there is exactly one warning and returns it, so its text
            // can be searched for the reason.
            Assert.Contains(reason, Assert.Single(Failures(world)), StringComparison.Ordinal);
        }
        Assert.True(logger.IsSending);
        Assert.Equal(0, world.Runtime.Log.ExceptionCount);
    }

    private static IEnumerable<string> Failures(TestWorld world) =>
        world.Messages.Where(m => m.Type == LogType.Warning && m.Message.StartsWith("Remote Logger - the endpoint did not take", StringComparison.Ordinal)).Select(m => m.Message);

    // Bounded in wall time, sleeping a little between frames for the request's own thread.
    private static bool StepUntil(TestWorld world, Func<bool> condition)
    {
        // Sleeps for at least about ten seconds in all before giving up. The condition is read
        // once more at the end, so a success in the last step still counts.
        for (var i = 0; i < 5000 && !condition(); i++)
        {
            world.Step();
            Thread.Sleep(2);
        }
        return condition();
    }
}
