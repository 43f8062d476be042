/*
 * Adds an optional angular limit to the hinge that Joint builds from two bodies, their anchors and
 * an axis. Setters mark the joint stale through Changed, and the next Build removes the old Jitter
 * hinge and creates another, since ResetConstraints returns false. Suspending switches the
 * existing hinge off without removing it.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Palmstorm.Engine.Physics;

/// <summary>A hinge about <see cref="Joint.Axis"/>, optionally limited to [<see cref="MinLimit"/>, <see cref="MaxLimit"/>] degrees.</summary>
public sealed class HingeJoint : Joint
{
    private bool useLimits;
    private float minLimit = -90f;
    private float maxLimit = 90f;
    /// <summary>
    /// Null before the first build and after removal; the full name is needed because this class is
    /// also called HingeJoint.
    /// </summary>
    private Jitter2.Dynamics.Constraints.HingeJoint? hinge;

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            if (useLimits == value)
                return;
            useLimits = value;
            Changed();
        }
    }

    /// <summary>Degrees.</summary>
    public float MinLimit
    {
        get => minLimit;
        set
        {
            // A new limit forces a rebuild even while useLimits is off.
            if (minLimit == value)
                return;
            minLimit = value;
            Changed();
        }
    }

    /// <summary>Degrees.</summary>
    public float MaxLimit
    {
        get => maxLimit;
        set
        {
            if (maxLimit == value)
                return;
            maxLimit = value;
            Changed();
        }
    }

    private protected override void CreateConstraints(World world, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedAnchorWorld, Vector3 axisWorld)
    {
        // Swapped limits are put in order, then clamped: min 30 and max -200 give -179 to 30.
        var limit = useLimits
            ? AngularLimit.FromDegree(Math.Clamp(MathF.Min(minLimit, maxLimit), -179f, 179f), Math.Clamp(MathF.Max(minLimit, maxLimit), -179f, 179f))
            : AngularLimit.Full;
        hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, body1, body2, anchorWorld.ToJ(), axisWorld.ToJ(), limit, JointDrive.None);
        // The constructor takes one anchor for both bodies, so a separate connected anchor is set
        // on body1's side afterwards.
        if (connectedAnchorWorld != anchorWorld)
            hinge.BallSocket.Anchor1 = connectedAnchorWorld.ToJ();
    }

    private protected override void RemoveConstraints()
    {
        // Remove is skipped once the ball socket's handle is invalid.
        if (hinge != null && hinge.BallSocket.IsValid)
            hinge.Remove();
        hinge = null;
    }

    // Jitter's hinge sets its parts up in its constructor only: a hinge is made again.
    private protected override bool ResetConstraints(RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedAnchorWorld, Vector3 axisWorld) => false;

    private protected override void SetConstraintsEnabled(bool enabled)
    {
        if (hinge == null || !hinge.BallSocket.IsValid)
            return;
        if (enabled)
            hinge.Enable();
        else
            hinge.Disable();
    }
}
