namespace Palmstorm.Bench.Level;

/// <summary>The first boss level in the window: the robot's beams, embers and pieces on top of the level.</summary>
internal sealed class BossLevelWindowBenchmark : LevelWindowBenchmark
{
    public override string Name => "level.window.boss1";

    protected override (string Scene, int Index, int UiLevel) Level => ("BossLevel1", 10, 11);
}
