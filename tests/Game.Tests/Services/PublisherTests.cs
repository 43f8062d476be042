using Palmstorm.Engine.Diagnostics;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services;
using Palmstorm.Services.Publisher;

namespace Palmstorm.Game.Tests.Services;

public sealed class PublisherTests : IDisposable
{
    /// <summary>
    /// The values differ in kind on purpose: whole numbers, a fraction, a number written as text,
    /// and 2.5 under a key that is read as an integer. The loopback tests serve the same text.
    /// </summary>
    private const string Document = """{"LevelsVariant": 1, "MidLevelInterstitials": 2, "InterstitialsTimer": 12.5, "InterstitialsLevels": "4", "Odd": 2.5}""";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no folder, log count or
    /// frame count carries over from one case to the next.
    /// </summary>
    private readonly ServicesWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A delay of 0.3 s is 18 frames at 60 a second: after 17 the publisher is still waiting, and
    /// the 18th makes it ready and runs the callbacks in the order they were added.
    /// </summary>
    [Fact]
    public void ReadyCallbacksRunOnceInOrderAfterTheStartUpDelay()
    {
        var services = world.Create(world.Settings() with { StartUpDelay = 0.3f });
        var calls = new List<string>();
        services.Publisher.AddReadyCallback(() => calls.Add("first"));
        services.Publisher.AddReadyCallback(() => calls.Add("second"));
        services.Publisher.Initialize();
        // The repeated call must neither start the delay over nor queue the callbacks twice;
        // either would show in the exact frame count or in the list below.
        services.Publisher.Initialize();

        world.Host.Step(17);
        Assert.False(services.Publisher.IsReady);
        Assert.Empty(calls);

        world.Host.Step(1);
        Assert.True(services.Publisher.IsReady);
        Assert.Equal(["first", "second"], calls);

        // A callback added after readiness still runs within the next frames, and the two earlier
        // ones do not run again.
        services.Publisher.AddReadyCallback(() => calls.Add("late"));
        world.Host.Step(60);
        Assert.Equal(["first", "second", "late"], calls);
        world.AssertNoExceptions();
    }

    /// <summary>
    /// The throwing callback is added first, so the second one runs only if each call is guarded on
    /// its own. The exception is expected in the log here, hence a count of 1 and no
    /// AssertNoExceptions.
    /// </summary>
    [Fact]
    public void AThrowingReadyCallbackIsLoggedAndTheOthersStillRun()
    {
        var services = world.Create();
        var after = false;
        services.Publisher.AddReadyCallback(() => throw new InvalidOperationException("broken listener"));
        services.Publisher.AddReadyCallback(() => after = true);
        services.Publisher.Initialize();

        world.Host.Step(2);

        Assert.True(after);
        Assert.Equal(1, world.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void TheShippedDocumentHoldsTheFourKeys()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries' folder until a parent holds the shipped document under
        // "content". Past the root Parent is null, which ends the loop and fails the assertion
        // below.
        while (dir != null && !File.Exists(ServiceSettings.DefaultRemoteConfigPath(Path.Combine(dir.FullName, "content"))))
            dir = dir.Parent;
        Assert.NotNull(dir);
        var services = world.Create(world.Settings() with { RemoteConfigSource = ServiceSettings.DefaultRemoteConfigPath(Path.Combine(dir.FullName, "content")) });

        services.Publisher.Initialize();
        Assert.True(world.StepUntil(() => services.Publisher.IsReady));

        // Asks the configuration itself whether a key is present: GetRemoteInt would hide a
        // missing key behind the default it is given.
        var config = ((PublisherStandIn)services.Publisher).Config;
        foreach (var key in new[] { "LevelsVariant", "MidLevelInterstitials", "InterstitialsLevels", "InterstitialsTimer" })
            Assert.True(config.Contains(key), key);
        Assert.Equal(0, world.Warnings);
    }

    /// <summary>
    /// The world's settings have no start-up delay, so after 120 frames, two seconds, only the
    /// missing Initialize call can be what holds the callback back.
    /// </summary>
    [Fact]
    public void ANeverInitializedPublisherNeverBecomesReady()
    {
        var services = world.Create();
        var called = false;
        services.Publisher.AddReadyCallback(() => called = true);

        world.Host.Step(120);

        Assert.False(called);
    }

    [Fact]
    public void ValuesComeFromAFile()
    {
        // The world only picks a name for its data folder, so a test that writes there has to
        // create it first.
        Directory.CreateDirectory(world.DataFolder);
        var path = Path.Combine(world.DataFolder, "remote-config.json");
        File.WriteAllText(path, Document);
        var services = world.Create(world.Settings() with { RemoteConfigSource = path });
        // Before Initialize the document has not been read, so the caller's 5 comes back and not
        // the 1 in the file.
        Assert.Equal(5, services.Publisher.GetRemoteInt("LevelsVariant", 5));

        services.Publisher.Initialize();
        Assert.True(world.StepUntil(() => services.Publisher.IsReady));

        var publisher = services.Publisher;
        Assert.Equal(1, publisher.GetRemoteInt("LevelsVariant", 0));
        Assert.Equal(2, publisher.GetRemoteInt("MidLevelInterstitials", 0));
        Assert.Equal(12.5f, publisher.GetRemoteFloat("InterstitialsTimer", 0f));
        // The document holds "4" in quotes, and an integer read still gives 4.
        Assert.Equal(4, publisher.GetRemoteInt("InterstitialsLevels", 0));
        // 2.5 is not a whole number, so the integer read gives the caller's 9 and does not round.
        // Neither this nor the missing key below adds a warning.
        Assert.Equal(9, publisher.GetRemoteInt("Odd", 9));
        Assert.Equal(3, publisher.GetRemoteInt("Missing", 3));
        Assert.Equal(0, world.Warnings);
    }

    /// <summary>
    /// The delay of 0.1 s is over after 6 frames, yet 30 frames pass without readiness while the
    /// server holds its answer. Readiness therefore needs both the delay and the end of the
    /// request.
    /// </summary>
    [Fact]
    public void ReadyWaitsForALoopbackServerEvenPastTheDelay()
    {
        using var server = new LoopbackServer(Document, held: true);
        var services = world.Create(world.Settings() with { RemoteConfigSource = server.Url, StartUpDelay = 0.1f });
        // Starts at -1, which is neither the document's 1 nor the default 0, so the final 1 proves
        // that the callback ran and that the values were already in place when it did.
        var valueAtReady = -1;
        services.Publisher.AddReadyCallback(() => valueAtReady = services.Publisher.GetRemoteInt("LevelsVariant", 0));
        services.Publisher.Initialize();

        Assert.True(world.StepUntil(() => server.RequestArrived));
        world.Host.Step(30);
        Assert.False(services.Publisher.IsReady);

        server.Release();
        Assert.True(world.StepUntil(() => services.Publisher.IsReady));
        Assert.Equal(1, valueAtReady);
        Assert.Equal(12.5f, services.Publisher.GetRemoteFloat("InterstitialsTimer", 0f));
        Assert.Equal(0, world.Warnings);
    }

    public static TheoryData<string> BrokenSources => new() { "missing file", "malformed object", "a list", "dead port" };

    [Theory]
    [MemberData(nameof(BrokenSources))]
    public void ABrokenSourceGivesTheDefaultsAndOneWarning(string kind)
    {
        Directory.CreateDirectory(world.DataFolder);
        var file = Path.Combine(world.DataFolder, "remote-config.json");
        // A missing file and a dead port need no preparation. The other two kinds share one path,
        // and their content is written just below.
        var source = kind switch
        {
            "missing file" => Path.Combine(world.DataFolder, "nowhere", "remote-config.json"),
            "dead port" => LoopbackServer.DeadUrl(),
            _ => file,
        };
        if (kind == "malformed object")
            File.WriteAllText(file, """{"LevelsVariant": 1,""");
        if (kind == "a list")
            File.WriteAllText(file, "[1, 2]");
        var services = world.Create(world.Settings() with { RemoteConfigSource = source });
        var readyCalls = 0;
        services.Publisher.AddReadyCallback(() => readyCalls++);

        services.Publisher.Initialize();
        Assert.True(world.StepUntil(() => services.Publisher.IsReady));
        // Ten more frames give a second ready call or a repeated warning the chance to show up
        // before the counts are checked.
        world.Host.Step(10);

        Assert.Equal(1, readyCalls);
        // The malformed object does name LevelsVariant with the value 1 before it breaks off, so
        // getting 7 also shows that nothing is kept from a half-read document.
        Assert.Equal(7, services.Publisher.GetRemoteInt("LevelsVariant", 7));
        Assert.Equal(1, world.Warnings);
        Assert.Contains("using the defaults", world.Messages.Single(m => m.Type == LogType.Warning).Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(EndpointFault.Refuses, "Connection refused")]
    [InlineData(EndpointFault.Hangs, "timed out after 3 s")]
    [InlineData(EndpointFault.SlowBody, "timed out after 3 s")]
    [InlineData(EndpointFault.WrongStatus, "HTTP 500")]
    [InlineData(EndpointFault.NotJson, "is malformed")]
    [InlineData(EndpointFault.HugeBody, "the answer is larger than 64 KiB")]
    [InlineData(EndpointFault.TruncatedBody, "ended prematurely")]
    public async Task AMisbehavingEndpointNeverHoldsTheFramesAndLeavesTheDefaultsWithALineNamingTheFailure(EndpointFault fault, string reason)
    {
        using var server = new MisbehavingServer(fault, Document);
        // These two faults end only by the time-out, so they get the short one, and its 3 s is the
        // figure the expected reason quotes.
        var hangs = fault is EndpointFault.Hangs or EndpointFault.SlowBody;
        // An endpoint that answers gets a time-out it never needs, so its own failure is what the line names.
        var services = world.Create(world.Settings() with { RemoteConfigSource = server.Url, RemoteConfigTimeout = hangs ? 3f : 30f });
        var publisher = services.Publisher;
        publisher.Initialize();
        // A refused connection never becomes a request the server could count, so waiting for one
        // would only run out the clock.
        if (fault != EndpointFault.Refuses)
            Assert.True(world.StepUntil(() => server.Requests > 0));

        // Bounded, so a frame that waits on the request fails the test instead of stalling the run.
        var frame = world.Runtime.Time.FrameCount;
        await Task.Run(() => world.Host.Step(30)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(frame + 30, world.Runtime.Time.FrameCount);
        // A refusal fails without the server's help and may already have made the publisher ready.
        // With the other faults the request must still be pending until Release.
        if (fault != EndpointFault.Refuses)
            Assert.False(publisher.IsReady);
        server.Release();
        Assert.True(world.StepUntil(() => publisher.IsReady));

        Assert.Equal(7, publisher.GetRemoteInt("LevelsVariant", 7));
        var warning = Assert.Single(world.Messages, m => m.Type == LogType.Warning).Message;
        Assert.Contains(server.Url, warning, StringComparison.Ordinal);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.Contains("using the defaults", warning, StringComparison.Ordinal);
        world.AssertNoExceptions();
    }

    [Theory]
    [InlineData("oversized file", "larger than 64 KiB")]
    [InlineData("folder", "not a regular file")]
    public void ALocalDocumentThatIsNoDocumentIsRefusedWithTheDefaults(string kind, string reason) =>
        RefusedWithTheDefaults(kind, reason);

    /// <summary>
    /// Kept apart from the theory above because the cases need mkfifo and /dev/zero. Opening a pipe
    /// that has no writer blocks, and /dev/zero never ends, so the kind of file has to be checked
    /// before any read.
    /// </summary>
    [LinuxTheory]
    [InlineData("named pipe", "not a regular file (a named pipe)")]
    [InlineData("zero device", "not a regular file (a character device)")]
    public void APipeOrADeviceIsRefusedBeforeItIsOpened(string kind, string reason) => RefusedWithTheDefaults(kind, reason);

    /// <summary>
    /// Puts the unusable thing at the configured path, runs Initialize on a pool thread with a time
    /// limit, and then expects readiness, the default 7 and one warning that gives the reason.
    /// </summary>
    private void RefusedWithTheDefaults(string kind, string reason)
    {
        Directory.CreateDirectory(world.DataFolder);
        var path = Path.Combine(world.DataFolder, "remote-config.json");
        switch (kind)
        {
            case "oversized file":
                // A well-formed document, only too long: the bound is on size, not on content.
                File.WriteAllText(path, "{\"LevelsVariant\": 1, \"pad\": \"" + new string('x', LocalDocument.MaxBytes) + "\"}");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "named pipe":
                // The exit code is checked so that a failed mkfifo stops the test here and is not
                // mistaken for a wrong refusal reason later.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                    Assert.True(mkfifo.WaitForExit(10_000) && mkfifo.ExitCode == 0);
                break;
            case "zero device":
                path = "/dev/zero";
                break;
        }
        var services = world.Create(world.Settings() with { RemoteConfigSource = path, RemoteConfigTimeout = 2f });

        // Bounded here too, so a read that hangs fails the test instead of stalling the run.
        var start = Task.Run(services.Publisher.Initialize);
        Assert.True(start.Wait(TimeSpan.FromSeconds(30)), $"{kind}: the start-up did not come back");
        Assert.True(world.StepUntil(() => services.Publisher.IsReady));

        Assert.Equal(7, services.Publisher.GetRemoteInt("LevelsVariant", 7));
        var warning = Assert.Single(world.Messages, m => m.Type == LogType.Warning).Message;
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.Contains("using the defaults", warning, StringComparison.Ordinal);
        world.AssertNoExceptions();
    }

    /// <summary>
    /// The file is filled to exactly MaxBytes: 3 bytes of mark, 29 of head and 2 of closing text
    /// leave MaxBytes - 34 for the padding. The mark counts towards the size, and the bound itself
    /// is still allowed.
    /// </summary>
    [Fact]
    public void ADocumentRightAtTheSizeBoundIsReadAndAByteOrderMarkIsAccepted()
    {
        Directory.CreateDirectory(world.DataFolder);
        var path = Path.Combine(world.DataFolder, "remote-config.json");
        var head = "{\"LevelsVariant\": 2, \"pad\": \"";
        var bytes = new List<byte> { 0xEF, 0xBB, 0xBF };
        bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(head));
        bytes.AddRange(Enumerable.Repeat((byte)'x', LocalDocument.MaxBytes - bytes.Count - 2));
        bytes.AddRange("\"}"u8.ToArray());
        Assert.Equal(LocalDocument.MaxBytes, bytes.Count);
        File.WriteAllBytes(path, [.. bytes]);
        var services = world.Create(world.Settings() with { RemoteConfigSource = path });

        services.Publisher.Initialize();
        Assert.True(world.StepUntil(() => services.Publisher.IsReady));

        Assert.Equal(2, services.Publisher.GetRemoteInt("LevelsVariant", 7));
        Assert.Equal(0, world.Warnings);
    }

    /// <summary>
    /// A resume delay of 0.5 s is 30 frames: nothing after 29, one call at the 30th, and no second
    /// call in the 60 frames after that.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheResumeAfterALevelEndAlwaysComesInRealTimeAtTimeScaleZero(bool completed, bool unwritableDataFolder)
    {
        var settings = world.Settings() with { ResumeDelay = 0.5f };
        if (unwritableDataFolder)
        {
            // A plain file now stands where the parent folder would have to be, so the services
            // cannot create their data folder. The world's Dispose deletes a file at this path as
            // well as a folder.
            File.WriteAllText(world.DataFolder, "not a folder");
            settings = settings with { DataFolder = Path.Combine(world.DataFolder, "palmstorm") };
        }
        var services = world.Create(settings);
        // At time scale zero scaled time stands still, so a delay counted in it would never end
        // and the game would stay paused.
        world.Runtime.Time.TimeScale = 0f;
        var resumed = 0;
        // Not initialized on purpose: a publisher that never started must still hand the game back.
        if (completed)
            services.Publisher.LevelCompleted(7, () => resumed++, "7_Level3");
        else
            services.Publisher.LevelFailed(7, () => resumed++, "7_Level3");

        world.Host.Step(29);
        Assert.Equal(0, resumed);
        world.Host.Step(1);
        Assert.Equal(1, resumed);
        world.Host.Step(60);
        Assert.Equal(1, resumed);

        // Single also proves that one level end records one event. The level number is stored as
        // text, next to the level's name.
        var entry = services.Events.Entries.Single();
        Assert.Equal(completed ? "level_completed" : "level_failed", entry.Name);
        Assert.Equal([new("level", "7"), new("levelName", "7_Level3")], entry.Attributes);
        world.AssertNoExceptions();
    }

    /// <summary>
    /// The status is 0 until asked and 1 afterwards. The first services are not disposed until the
    /// test ends, so the answer must be stored by the request itself for the second set to find it.
    /// </summary>
    [Fact]
    public void AppTrackingIsNotAskedOnAFreshFolderAndTheAnswerIsKept()
    {
        var first = world.Create();
        Assert.Equal(0, first.Publisher.AppTrackingStatus);
        first.Publisher.RequestAppTrackingAuthorization();
        Assert.Equal(1, first.Publisher.AppTrackingStatus);

        var second = world.Create();
        Assert.Equal(1, second.Publisher.AppTrackingStatus);
        Assert.Equal(0, world.Warnings);
    }
}
