namespace Palmstorm.Bench.Level;

/// <summary>Level5, a crowd fight, in the window.</summary>
internal sealed class Level5WindowBenchmark : LevelWindowBenchmark
{
    public override string Name => "level.window.level5";

    protected override (string Scene, int Index, int UiLevel) Level => ("Level5", 4, 5);
}
