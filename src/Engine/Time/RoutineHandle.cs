namespace Palmstorm.Engine.Time;

/// <summary>Identifies a started routine; stale handles (routine finished or stopped) are ignored.</summary>
public readonly record struct RoutineHandle(int Id)
{
    public static readonly RoutineHandle None = new(0);

    public bool IsNone => Id == 0;
}
