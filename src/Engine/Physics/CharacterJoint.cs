/*
 * Builds a limited joint between two bodies out of three Jitter constraints: one holds the anchor
 * points together, one limits swing and one limits twist. CreateConstraints makes the three and
 * ResetConstraints reuses them; both pass through SetUp, the one place where the limits in degrees
 * are turned into constraint settings. The three are made, switched and removed as a set, and the
 * fields are null while there is no set. The limit setters only store the value and call Changed.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Physics;

/// <summary>
/// A ragdoll joint: a ball socket whose twist about <see cref="Joint.Axis"/> is held between the low and high
/// twist limits and whose swing is held inside a cone. The cone is circular, with the larger of the two swing
/// limits as its half angle (<see cref="SwingAxis"/> is kept for content but does not shape the cone).
/// </summary>
public sealed class CharacterJoint : Joint
{
    private Vector3 swingAxis = Vector3.UnitY;
    private float lowTwistLimit = -20f;
    private float highTwistLimit = 70f;
    private float swing1Limit = 40f;
    private float swing2Limit = 40f;

    private BallSocket? socket;
    private ConeLimit? cone;
    private TwistAngle? twist;

    public Vector3 SwingAxis
    {
        get => swingAxis;
        set
        {
            if (swingAxis == value)
                return;
            swingAxis = value;
            Changed();
        }
    }

    /// <summary>Degrees.</summary>
    public float LowTwistLimit
    {
        get => lowTwistLimit;
        set
        {
            if (lowTwistLimit == value)
                return;
            lowTwistLimit = value;
            Changed();
        }
    }

    /// <summary>Degrees.</summary>
    public float HighTwistLimit
    {
        get => highTwistLimit;
        set
        {
            if (highTwistLimit == value)
                return;
            highTwistLimit = value;
            Changed();
        }
    }

    /// <summary>Degrees.</summary>
    public float Swing1Limit
    {
        get => swing1Limit;
        set
        {
            if (swing1Limit == value)
                return;
            swing1Limit = value;
            Changed();
        }
    }

    /// <summary>Degrees.</summary>
    public float Swing2Limit
    {
        get => swing2Limit;
        set
        {
            if (swing2Limit == value)
                return;
            swing2Limit = value;
            Changed();
        }
    }

    private protected override void CreateConstraints(World world, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedAnchorWorld, Vector3 axisWorld)
    {
        socket = world.CreateConstraint<BallSocket>(body1, body2);
        cone = world.CreateConstraint<ConeLimit>(body1, body2);
        twist = world.CreateConstraint<TwistAngle>(body1, body2);
        SetUp(anchorWorld, connectedAnchorWorld, axisWorld);
    }

    /// <summary>
    /// Reuses the existing constraints for the current pose and limits. The result is false, with
    /// nothing touched, when one of the three is missing, no longer valid or tied to other bodies;
    /// true means all three are set up again and enabled.
    /// </summary>
    private protected override bool ResetConstraints(RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedAnchorWorld, Vector3 axisWorld)
    {
        if (!Holds(socket, body1, body2) || !Holds(cone, body1, body2) || !Holds(twist, body1, body2))
            return false;
        SetUp(anchorWorld, connectedAnchorWorld, axisWorld);
        // Impulses gathered in the old pose would otherwise be applied as the first guess in the
        // new one.
        socket!.ResetWarmStart();
        cone!.ResetWarmStart();
        twist!.ResetWarmStart();
        SetConstraintsEnabled(true);
        return true;
    }

    /// <summary>
    /// Body order counts: the same two bodies swapped do not match, because the constraints keep
    /// their anchors and axes per body.
    /// </summary>
    private static bool Holds(Constraint? c, RigidBody body1, RigidBody body2) =>
        c != null && c.IsValid && c.Body1 == body1 && c.Body2 == body2;

    /// <summary>
    /// Expects all three fields to hold live constraints, and the bodies to stand in the pose that
    /// counts as zero swing and zero twist.
    /// </summary>
    private void SetUp(Vector3 anchorWorld, Vector3 connectedAnchorWorld, Vector3 axisWorld)
    {
        socket!.Initialize(anchorWorld.ToJ());
        // Initialize puts both bodies' anchors at one world point. When the two points differ, the
        // first body's anchor is moved to its own, and the solver then pulls the two together.
        if (connectedAnchorWorld != anchorWorld)
            socket.Anchor1 = connectedAnchorWorld.ToJ();
        // The sign of a swing limit is ignored and the wider one wins: 40 and -60 give a cone of
        // 60 degrees, and 200 is cut to 179.
        var swing = Math.Clamp(MathF.Max(MathF.Abs(swing1Limit), MathF.Abs(swing2Limit)), 0f, 179f);
        cone!.Initialize(axisWorld.ToJ(), AngularLimit.FromDegree(0f, swing));
        // Limits entered the wrong way round still form a range: 70 and -20 give -20 to 70, just
        // as -20 and 70 do.
        var low = Math.Clamp(MathF.Min(lowTwistLimit, highTwistLimit), -179f, 179f);
        var high = Math.Clamp(MathF.Max(lowTwistLimit, highTwistLimit), -179f, 179f);
        twist!.Initialize(axisWorld.ToJ(), axisWorld.ToJ(), AngularLimit.FromDegree(low, high));
    }

    /// <summary>
    /// Clearing the fields makes a later ResetConstraints return false instead of touching removed
    /// constraints.
    /// </summary>
    private protected override void RemoveConstraints()
    {
        Remove(socket);
        Remove(cone);
        Remove(twist);
        socket = null;
        cone = null;
        twist = null;
    }

    private protected override void SetConstraintsEnabled(bool enabled)
    {
        Enable(socket, enabled);
        Enable(cone, enabled);
        Enable(twist, enabled);
    }

    private static void Enable(Constraint? c, bool enabled)
    {
        if (c != null && c.IsValid)
            c.IsEnabled = enabled;
    }

    private void Remove(Constraint? c)
    {
        // Validity is tested first because the world is reached through the constraint's own body.
        if (c != null && c.IsValid)
            c.Body1.World.Remove(c);
    }
}
