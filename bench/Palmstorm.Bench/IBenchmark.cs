namespace Palmstorm.Bench;

/// <summary>One group of figures; selected on the command line by its name or a prefix of it.</summary>
internal interface IBenchmark
{
    string Name { get; }

    void Run(BenchReport report);
}
