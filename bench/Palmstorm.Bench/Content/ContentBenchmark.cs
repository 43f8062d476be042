/*
 * Writes a throwaway content folder into the temp directory, measures scene loads and prefab
 * copies from it through the content library, and deletes it again. Both measurements read the
 * files under the same root, so the content has to be written first. Each builds its own runtime
 * and library and registers this assembly, because the generated JSON names the BenchMover
 * component. Tree produces the text for the scene and, cut down to its root object, for the
 * prefab.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Host;

namespace Palmstorm.Bench.Content;

/// <summary>Scene load from a 2000-object file (read, parse, build, bind, activate) and prefab instantiation.</summary>
internal sealed class ContentBenchmark : IBenchmark
{
    public string Name => "content";

    public void Run(BenchReport report)
    {
        // The process id keeps benchmark processes that run at the same time out of each other's
        // folder.
        var root = Path.Combine(Path.GetTempPath(), "palmstorm-bench-content-" + Environment.ProcessId);
        try
        {
            WriteContent(root);
            MeasureLoad(report, root);
            MeasureInstantiate(report, root);
        }
        finally
        {
            // In a finally block, so a load that throws does not leave the files behind.
            Directory.Delete(root, recursive: true);
        }
    }

    private static void MeasureLoad(BenchReport report, string root)
    {
        // Thirty runs are made, and the first five are dropped from both lists, which leaves 25
        // samples each.
        const int WarmUp = 5;
        var cold = new List<double>();
        var warm = new List<double>();
        long bytes = 0;
        for (var run = 0; run < WarmUp + 25; run++)
        {
            // A fresh library each run, so the figure includes reading and parsing the file.
            var runtime = new GameRuntime();
            var library = new ContentLibrary(root, runtime);
            library.RegisterAssembly(typeof(BenchMover).Assembly);
            runtime.Scenes.Source = library;
            // Garbage of the previous run is collected here, not inside the measured load.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            if (!runtime.Scenes.LoadSceneNow("Big"))
                throw new InvalidOperationException("the benchmark scene did not load");
            cold.Add(sw.Elapsed.TotalMilliseconds);
            // Overwritten on each run, so the reported bytes are those of the last cold load and
            // not an average. It is read before the cached load, which therefore does not count.
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Again from the parsed file; this includes unloading the first copy.
            sw.Restart();
            runtime.Scenes.LoadSceneNow("Big");
            warm.Add(sw.Elapsed.TotalMilliseconds);
        }
        // The first loads run before the JIT has optimised the loader: shown apart, left out of the medians.
        report.Figure("content.load.2000objects.first", cold[0], "ms");
        // The first run's time must be read before this point: once the lists are trimmed and
        // sorted, index 0 holds the fastest kept run. The median is then index 25 / 2 = 12, with
        // twelve samples on either side.
        cold.RemoveRange(0, WarmUp);
        warm.RemoveRange(0, WarmUp);
        cold.Sort();
        warm.Sort();
        report.Figure("content.load.2000objects.median", cold[cold.Count / 2], "ms");
        report.Figure("content.load.2000objects.cached.median", warm[warm.Count / 2], "ms");
        report.Figure("content.load.2000objects.bytes", bytes / (1024.0 * 1024.0), "MB");
    }

    private static void MeasureInstantiate(BenchReport report, string root)
    {
        var runtime = new GameRuntime();
        var library = new ContentLibrary(root, runtime);
        library.RegisterAssembly(typeof(BenchMover).Assembly);
        runtime.Scenes.Source = library;
        runtime.Scenes.LoadSceneNow("Big");
        var prefab = library.GetPrefab("prefabs/Squad");
        var times = new List<double>();
        long bytes = 0;
        const int Runs = 300;
        for (var i = 0; i < Runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            var copy = runtime.Instantiate(prefab);
            times.Add(sw.Elapsed.TotalMilliseconds);
            // Summed here and divided by the number of runs below, unlike the load figure. The
            // destroy that follows lies outside both the time and the bytes.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // Removed at once, so copies do not pile up and each run starts from the same scene.
            runtime.DestroyImmediate(copy);
        }
        times.Sort();
        report.Figure("content.instantiate.prefab50.median", times[times.Count / 2], "ms");
        report.Figure("content.instantiate.prefab50.bytes", bytes / (double)Runs, "B");
    }

    private static void WriteContent(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.WriteAllText(Path.Combine(root, "index.json"), """{ "scenes": ["Big"] }""");
        // 100 groups of one parent and 19 members make the 2000 objects that the figure names
        // promise.
        File.WriteAllText(Path.Combine(root, "scenes", "Big.json"), Tree(groups: 100, perGroup: 19, prefix: "Group"));
        var squad = Tree(groups: 1, perGroup: 49, prefix: "Squad");
        // A prefab file holds the one root object, not a scene.
        var start = squad.IndexOf("[", StringComparison.Ordinal) + 1;
        // The first opening bracket and the last closing bracket belong to the "objects" array, so
        // the slice between them is its content. With a single group that is exactly one object of
        // 1 + 49 = 50 nodes; a second group would leave two roots in the prefab file.
        var end = squad.LastIndexOf(']');
        File.WriteAllText(Path.Combine(root, "prefabs", "Squad.json"), squad[start..end]);
    }

    // groups × (1 + perGroup) objects, each with a component whose fields name a sibling and the group's members.
    private static string Tree(int groups, int perGroup, string prefix)
    {
        // Each parent's points name M0 to M2, so perGroup has to be at least 3 for these
        // references to have a target.
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (var g = 0; g < groups; g++)
        {
            var group = prefix + g.ToString(CultureInfo.InvariantCulture);
            sb.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"{group}\", \"transform\": {{ \"position\": [{g}, 0, 0] }}, ");
            sb.Append(CultureInfo.InvariantCulture, $"\"components\": [{{ \"BenchMover\": {{ \"speed\": 1.5, \"points\": [\"{group}/M0\", \"{group}/M1\", \"{group}/M2\"] }} }}], \"children\": [\n");
            for (var m = 0; m < perGroup; m++)
            {
                // Wraps round, so the last member points at the first: with 19 members, M18
                // targets M0.
                var next = (m + 1) % perGroup;
                // Doubled braces are literal JSON braces, and the invariant culture keeps the
                // numbers valid JSON under any system language. In the next line the speed is the
                // member number followed by the text ".5", so M7 gets 7.5.
                sb.Append(CultureInfo.InvariantCulture, $"  {{ \"name\": \"M{m}\", \"layer\": {m % 4}, \"transform\": {{ \"position\": [0, {m}, 0], \"rotation\": [0, {m * 10}, 0] }}, ");
                sb.Append(CultureInfo.InvariantCulture, $"\"components\": [{{ \"BenchMover\": {{ \"speed\": {m}.5, \"hits\": {m}, \"tint\": \"#80FF20\", \"offset\": [1, 2, 3], \"target\": \"{group}/M{next}\", \"Loop\": true }} }}] }}");
                // JSON has no trailing comma, so the last member, like the last group below, ends
                // with a line break only.
                sb.Append(m + 1 < perGroup ? ",\n" : "\n");
            }
            sb.Append("] }");
            sb.Append(g + 1 < groups ? ",\n" : "\n");
        }
        sb.Append("] }\n");
        return sb.ToString();
    }
}
