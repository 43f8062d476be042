/*
 * Holds one transition's settings as plain mutable fields; Conditions starts empty, not null, so
 * unset it still enumerates.
 */
namespace Palmstorm.Engine.Animation;

internal sealed class TransitionDefinition
{
    public int Destination;
    public ConditionDefinition[] Conditions = [];
    public bool HasExitTime;
    public float ExitTime;
    public float Duration;
    public bool FixedDuration;
    public float Offset;
    public bool CanTransitionToSelf;
}
