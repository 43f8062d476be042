using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>The robot's parts as the pose copy to the broken pieces sees them; the whole and the pieces each have one.</summary>
public sealed class RobotLimbs : Component
{
    public Transform? head;
    public Transform? hips;
    public Limb rightArm = new();
    public Limb leftArm = new();
    public Limb rightLeg = new();
    public Limb leftLeg = new();
}
