using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Palmstorm.Desktop.Tests.Support;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Storage;
using Xunit.Abstractions;

namespace Palmstorm.Desktop.Tests.Reliability;

/// <summary>
/// The built game killed outright (SIGKILL) while it plays and saves, over and over on the same data folders:
/// the store it leaves is always a whole JSON object, and it is the last save that completed or the one being
/// written, never anything older. The game names each save's content hash in its log before writing it
/// (<c>--trace-saves</c>) and says when the save is done; the kill moments come from a fixed seed, half of them
/// within a few milliseconds of a save starting.
/// </summary>
[Collection(ReliabilityCollection.Name)]
public sealed partial class StoreKillTests(ITestOutputHelper output) : IDisposable
{
    public const int Workers = 8;
    public const int KillsPerWorker = 25;

    private static readonly TimeSpan RoundLimit = TimeSpan.FromSeconds(30);

    private readonly string root = Directory.CreateTempSubdirectory("palmstorm-kill-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public async Task AStoreKilledAtAnyMomentIsWholeAndNoOlderThanTheLastCompletedSave()
    {
        var workers = new Task<Tally>[Workers];
        for (var w = 0; w < Workers; w++)
        {
            var worker = w;
            workers[w] = Task.Run(() => Kill(worker));
        }
        var tallies = await Task.WhenAll(workers);

        var problems = new List<string>();
        var inFlight = 0;
        var newer = 0;
        var saves = 0;
        foreach (var tally in tallies)
        {
            problems.AddRange(tally.Problems);
            inFlight += tally.KilledDuringSave;
            newer += tally.FoundTheSaveBeingWritten;
            saves += tally.CompletedSaves;
        }
        output.WriteLine($"{Workers * KillsPerWorker} kills, {saves} saves completed, {inFlight} kills during a save, {newer} of them after its rename");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The kills must reach the saves, or the check says nothing about them. How many land inside a save
        // depends on how long the disk takes to flush (a memory file system hardly any), so that is only reported.
        Assert.True(saves >= Workers * KillsPerWorker / 2, $"only {saves} saves completed over the kills");
    }

    private Tally Kill(int worker)
    {
        var random = new Random(7919 + worker);
        var data = Path.Combine(root, $"worker{worker}");
        var tally = new Tally();
        string? found = null;
        for (var round = 1; round <= KillsPerWorker && tally.Problems.Count == 0; round++)
        {
            // Either some time after the start (a kill in play, in a scene switch or in the start itself) or just
            // after a save has begun: on its way to the temporary file, the flush or the rename.
            var afterSaves = random.Next(0, 4);
            var delay = afterSaves == 0 || random.Next(2) == 0
                ? TimeSpan.FromMilliseconds(random.Next(0, 800))
                : TimeSpan.FromTicks(random.Next(0, 30_000));
            var seed = worker * 1000 + round;
            var what = $"worker {worker} round {round} (game seed {seed}, killed {delay.TotalMilliseconds:0.###} ms after {(afterSaves == 0 ? "the start" : $"save {afterSaves} began")})";
            if (!RunAndKill(data, seed, afterSaves, delay, out var failure))
            {
                tally.Problems.Add($"{what}: {failure}");
                break;
            }
            var trace = SaveTrace.Read(Path.Combine(data, LogFile.FileName));
            tally.CompletedSaves += trace.Completed;
            var allowed = new List<string?> { trace.LastCompleted ?? found };
            if (trace.Writing != null)
                allowed.Add(trace.Writing);
            var store = Path.Combine(data, PreferenceStore.FileName);
            var bytes = File.Exists(store) ? File.ReadAllBytes(store) : null;
            var hash = bytes != null ? PreferenceStore.ContentHash(bytes) : null;
            if (bytes != null && !IsObject(bytes))
                tally.Problems.Add($"{what}: {store} is not a whole JSON object ({bytes.Length} bytes)");
            else if (!allowed.Contains(hash))
                tally.Problems.Add($"{what}: the store is {Describe(hash)}, expected {string.Join(" or ", allowed.Select(Describe))} (the last completed save or the one being written)");
            if (trace.Writing != null)
            {
                tally.KilledDuringSave++;
                if (hash == trace.Writing && hash != allowed[0])
                    tally.FoundTheSaveBeingWritten++;
            }
            found = hash;
        }
        return tally;
    }

    // Waits for the chosen moment, then SIGKILL: nothing of the game runs after it.
    private static bool RunAndKill(string data, int seed, int afterSaves, TimeSpan delay, out string failure)
    {
        var psi = GameProcess.StartInfo(["--headless", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--trace-saves", "--verbose"]);
        using var process = new Process { StartInfo = psi };
        using var begun = new SemaphoreSlim(0);
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            if (e.Data.StartsWith("preference store: writing save ", StringComparison.Ordinal))
                begun.Release();
            if (output.Count < 400)
                output.Enqueue(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && output.Count < 400)
                output.Enqueue(e.Data);
        };
        var clock = Stopwatch.StartNew();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        for (var s = 0; s < afterSaves; s++)
        {
            var left = RoundLimit - clock.Elapsed;
            if (left <= TimeSpan.Zero || !begun.Wait(left))
            {
                process.Kill();
                process.WaitForExit();
                failure = $"save {s + 1} did not begin within {RoundLimit.TotalSeconds} s:\n{string.Join("\n", output.TakeLast(20))}";
                return false;
            }
        }
        // A spin, not a sleep: the moments of interest are shorter than a scheduler tick.
        var at = clock.Elapsed + delay;
        while (clock.Elapsed < at && !process.HasExited)
            Thread.SpinWait(20);
        if (process.HasExited)
        {
            process.WaitForExit();
            failure = $"the game ended by itself with exit {process.ExitCode} before it was killed:\n{string.Join("\n", output.TakeLast(20))}";
            return false;
        }
        process.Kill();
        process.WaitForExit();
        failure = string.Empty;
        return true;
    }

    private static bool IsObject(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string Describe(string? hash) => hash == null ? "missing" : $"sha256 {hash}";

    private sealed class Tally
    {
        public List<string> Problems { get; } = [];

        public int CompletedSaves { get; set; }

        public int KilledDuringSave { get; set; }

        public int FoundTheSaveBeingWritten { get; set; }
    }

    /// <summary>The save lines of one run's log: the last completed save's hash and the hash of a save begun after it.</summary>
    private sealed partial record SaveTrace(int Completed, string? LastCompleted, string? Writing)
    {
        public static SaveTrace Read(string log)
        {
            var hashes = new Dictionary<int, string>();
            var completed = 0;
            var last = 0;
            foreach (var line in File.Exists(log) ? File.ReadLines(log) : [])
            {
                if (WritingLine().Match(line) is { Success: true } w)
                    hashes[int.Parse(w.Groups[1].Value, CultureInfo.InvariantCulture)] = w.Groups[2].Value;
                else if (WrittenLine().Match(line) is { Success: true } d)
                {
                    completed++;
                    last = int.Parse(d.Groups[1].Value, CultureInfo.InvariantCulture);
                }
            }
            var next = hashes.GetValueOrDefault(last + 1);
            return new SaveTrace(completed, last > 0 ? hashes[last] : null, next);
        }

        [GeneratedRegex(@"^preference store: writing save (\d+) \(sha256 ([0-9a-f]{16})\)$")]
        private static partial Regex WritingLine();

        [GeneratedRegex(@"^preference store: save (\d+) written$")]
        private static partial Regex WrittenLine();
    }
}
