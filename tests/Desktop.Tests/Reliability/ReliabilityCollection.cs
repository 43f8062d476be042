namespace Palmstorm.Desktop.Tests.Reliability;

/// <summary>The long child runs one after another: each already keeps several cores busy with games of its own.</summary>
[CollectionDefinition(Name)]
public sealed class ReliabilityCollection
{
    public const string Name = "Reliability runs";
}
