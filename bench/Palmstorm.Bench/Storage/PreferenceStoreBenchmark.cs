/*
 * Measures saving and opening a preference store in a temporary folder. Run fills the store and
 * saves it once untimed, then times repeated saves, and last times opening new stores over the
 * same folder. The folder is removed even when a step throws.
 */
using System.Diagnostics;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Storage;

namespace Palmstorm.Bench.Storage;

/// <summary>Cost of one atomic save (serialise, write, flush to disk, rename) of a store the size of a well-played game's, and of opening it.</summary>
internal sealed class PreferenceStoreBenchmark : IBenchmark
{
    private const int Keys = 200;

    public string Name => "storage";

    public void Run(BenchReport report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmstorm-bench-" + Environment.ProcessId);
        try
        {
            var log = new Log();
            var store = new PreferenceStore(folder, log);
            for (var i = 0; i < Keys; i++)
            {
                // Every third key holds a string, giving 67 strings and 133 integers.
                if (i % 3 == 0)
                    store.SetString($"Skin{i}IsCheckedInShop", "skin_" + i);
                else
                    store.SetInt($"Gun{i}Progress", i * 7);
            }
            store.Save();

            var saves = new List<double>();
            var clock = new Stopwatch();
            for (var round = 0; round < 60; round++)
            {
                // Changing the value each round means no timed save runs on a store that is
                // unchanged since the last one.
                store.SetInt("currentLevel", round);
                clock.Restart();
                store.Save();
                saves.Add(clock.Elapsed.TotalMilliseconds);
            }
            report.Distribution("storage.save", saves, "ms");

            var loads = new List<double>();
            for (var round = 0; round < 20; round++)
            {
                clock.Restart();
                // Only the constructor is timed and the instance is discarded, so each round opens
                // the folder anew.
                _ = new PreferenceStore(folder, log);
                loads.Add(clock.Elapsed.TotalMilliseconds);
            }
            loads.Sort();
            report.Figure("storage.load.median", loads[loads.Count / 2], "ms");
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
