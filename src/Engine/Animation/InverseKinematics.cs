using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Animation;

/// <summary>Solvers of the IK pass; they write world rotations of bone transforms.</summary>
public static class InverseKinematics
{
    /// <summary>
    /// Rotates upper and lower so that end reaches target (or points straight at it when out of reach).
    /// The elbow or knee bends in the plane of the current pose; a straight limb bends towards fallbackBend.
    /// </summary>
    public static void SolveTwoBone(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 fallbackBend)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var lab = Vector3.Distance(a, b);
        var lcb = Vector3.Distance(b, c);
        if (lab < 1e-5f || lcb < 1e-5f)
            return;
        var toTarget = target - a;
        var dist = toTarget.Length();
        if (dist < 1e-5f)
            return;
        var dir = toTarget / dist;
        var reach = lab + lcb;
        dist = MathUtil.Clamp(dist, MathF.Abs(lab - lcb) + 1e-5f, reach - 1e-5f);

        // Bend direction: the middle joint's offset from the chain's line, kept from the animated pose.
        var bend = b - a;
        bend -= dir * Vector3.Dot(bend, dir);
        if (bend.LengthSquared() < 1e-8f)
        {
            bend = fallbackBend - dir * Vector3.Dot(fallbackBend, dir);
            if (bend.LengthSquared() < 1e-8f)
                bend = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        bend = Vector3.Normalize(bend);

        var cosA = MathUtil.Clamp((lab * lab + dist * dist - lcb * lcb) / (2f * lab * dist), -1f, 1f);
        var sinA = MathF.Sqrt(1f - cosA * cosA);
        var desiredB = a + dir * (cosA * lab) + bend * (sinA * lab);

        upper.Rotation = Rotation.FromToRotation(b - a, desiredB - a) * upper.Rotation;
        var newB = lower.Position;
        var newC = end.Position;
        var goal = a + dir * dist;
        lower.Rotation = Rotation.FromToRotation(newC - newB, goal - newB) * lower.Rotation;
    }

    /// <summary>
    /// Turns a bone so that its facing (localFacing, an axis of the bone) moves towards a point, by a share
    /// of the needed rotation, turning at most maxDegrees.
    /// </summary>
    public static void TurnTowards(Transform bone, Vector3 localFacing, Vector3 point, float weight, float maxDegrees)
    {
        var to = point - bone.Position;
        if (to.LengthSquared() < 1e-8f || weight <= 0f)
            return;
        var facing = Vector3.Transform(localFacing, bone.Rotation);
        var angle = MathUtil.Angle(facing, to);
        var delta = Rotation.FromToRotation(facing, to);
        if (angle > maxDegrees && angle > 0f)
            delta = Quaternion.Slerp(Quaternion.Identity, delta, maxDegrees / angle);
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, delta, MathUtil.Clamp01(weight)) * bone.Rotation;
    }
}
