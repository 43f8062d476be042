namespace Palmstorm.Engine.Tests.Support;

/// <summary>Tests that change how the process's collector runs go one at a time, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CollectorCollection
{
    public const string Name = "Collector";
}
