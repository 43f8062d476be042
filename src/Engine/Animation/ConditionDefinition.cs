/*
 * Holds one compiled transition test, with Parameter as an index into
 * ControllerDefinition.ParameterHashes.
 */
namespace Palmstorm.Engine.Animation;

internal struct ConditionDefinition
{
    public AnimatorConditionMode Mode;
    public int Parameter;
    public float Threshold;
}
