using System.Globalization;

namespace Palmstorm.Bench;

/// <summary>Prints one line per figure, "name value unit", so runs can be compared line by line.</summary>
internal sealed class BenchReport
{
    public void Figure(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}"));

    /// <summary>Median, 99th percentile and worst of a sample, as three figures.</summary>
    public void Distribution(string name, List<double> samples, string unit)
    {
        if (samples.Count == 0)
            return;
        samples.Sort();
        Figure(name + ".median", samples[samples.Count / 2], unit);
        Figure(name + ".p99", samples[Math.Min(samples.Count - 1, (int)(samples.Count * 0.99))], unit);
        Figure(name + ".worst", samples[^1], unit);
    }
}
