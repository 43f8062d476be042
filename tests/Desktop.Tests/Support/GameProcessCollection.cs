namespace Palmstorm.Desktop.Tests.Support;

/// <summary>Child games one at a time: two xvfb-run -a started together can pick the same display number.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameProcessCollection
{
    public const string Name = "Game processes";
}
