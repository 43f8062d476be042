using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>Swaps the whole robot for its pieces, each piece taking the pose its part had.</summary>
public static class RobotLimbsSwitcher
{
    private const int SegmentsPerLimb = 3;

    public static void SwitchToPieces(RobotLimbs origin, RobotLimbs destination)
    {
        CopyPose(origin, destination);
        origin.GameObject.SetActive(false);
        destination.GameObject.SetActive(true);
    }

    public static void CopyPose(RobotLimbs origin, RobotLimbs destination)
    {
        CopyTransform(origin.head, destination.head);
        CopyTransform(origin.hips, destination.hips);
        for (var i = 0; i < SegmentsPerLimb; i++)
        {
            CopyTransform(Segment(origin.leftArm, i), Segment(destination.leftArm, i));
            CopyTransform(Segment(origin.rightArm, i), Segment(destination.rightArm, i));
            CopyTransform(Segment(origin.leftLeg, i), Segment(destination.leftLeg, i));
            CopyTransform(Segment(origin.rightLeg, i), Segment(destination.rightLeg, i));
        }
    }

    /// <summary>The destination takes the origin's world position and rotation; a missing end is skipped.</summary>
    public static void CopyTransform(Transform? origin, Transform? destination)
    {
        if (origin == null || destination == null)
            return;
        destination.SetPositionAndRotation(origin.Position, origin.Rotation);
    }

    // A limb authored with fewer segments leaves the rest of the pieces where they are.
    private static Transform? Segment(Limb? limb, int index) =>
        limb?.limbs != null && index < limb.limbs.Length ? limb.limbs[index] : null;
}
