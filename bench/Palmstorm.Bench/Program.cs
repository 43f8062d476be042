using System.Reflection;
using Palmstorm.Bench;
using Palmstorm.Game.Launch;

// Every IBenchmark in this assembly; names on the command line pick some of them (by prefix).
var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Contains("--list"))
{
    foreach (var b in all)
        Console.WriteLine(b.Name);
    return 0;
}

var chosen = args.Length == 0 ? all : all.Where(b => args.Any(a => b.Name.StartsWith(a, StringComparison.Ordinal))).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"no benchmark matches; known: {string.Join(", ", all.Select(b => b.Name))}");
    return 1;
}

// The benchmarks load the game's scenes, found as the game finds them: beside the binary or above it.
var content = LaunchOptions.Parse([]).Options!.ContentRoot;
if (!File.Exists(Path.Combine(content, "index.json")))
{
    Console.Error.WriteLine($"no game content at {content}: run the benchmark from a build inside the repository (bench/run)");
    return 1;
}

var report = new BenchReport();
foreach (var b in chosen)
    b.Run(report);
return 0;
