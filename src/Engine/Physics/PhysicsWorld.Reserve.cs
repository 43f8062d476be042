using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Palmstorm.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Far below anything a level builds, so the pile meets nothing of the game's.
    private const float ReserveDepth = -10000f;

    /// <summary>
    /// Grows Jitter's own collections (contact and island tables, sort lists, the pools of contacts and islands) to
    /// a crowded fight's size ahead of play: a jointed pile of this many boxes is stepped out of the way and removed
    /// again, and what it grew keeps its room. Without it every fight bigger than the run's last one allocated in its
    /// steps. Once, before the first level; the simulation after it repeats exactly, as any run does.
    /// </summary>
    public void Reserve(int boxes = 256)
    {
        Flush();
        try
        {
            JitterInternals.ReserveWorld(world, brokenContacts: 4 * boxes, islands: 2 * boxes);
        }
        catch (MissingMemberException e)
        {
            // Only room is lost: the fights allocate a little more.
            runtime.Log.Warning($"physics: cannot size Jitter's own lists ahead ({e.Message})");
        }
        var side = Math.Max(1, (int)MathF.Sqrt(boxes / 4f));
        var pile = new List<RigidBody>(boxes + 1);
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(side + 2f, 1f, side + 2f), MassInertiaUpdateMode.Preserve);
        ground.Position = new JVector(side * 0.25f, ReserveDepth - 0.5f, side * 0.25f);
        ground.MotionType = MotionType.Static;
        pile.Add(ground);
        for (var i = 0; i < boxes; i++)
        {
            var layer = i / (side * side);
            var x = i % side;
            var z = i / side % side;
            var body = world.CreateRigidBody();
            JitterInternals.Reserve(body, BodyContactRoom, BodyPartnerRoom);
            // Just inside each other: every box touches its neighbours, as the bones of a pile of ragdolls do.
            body.AddShape(new BoxShape(0.5f), MassInertiaUpdateMode.Update);
            body.Position = new JVector(x * 0.48f, ReserveDepth + 0.24f + layer * 0.48f, z * 0.48f);
            if (layer > 0)
            {
                var below = pile[i + 1 - side * side];
                var anchor = (body.Position + below.Position) * 0.5f;
                world.CreateConstraint<BallSocket>(below, body).Initialize(anchor);
                world.CreateConstraint<ConeLimit>(below, body).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 40f));
                world.CreateConstraint<TwistAngle>(below, body).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-20f, 20f));
            }
            pile.Add(body);
        }
        try
        {
            for (var i = 0; i < 3; i++)
                world.Step(StepLength, multithreaded);
        }
        finally
        {
            for (var i = pile.Count - 1; i >= 0; i--)
                world.Remove(pile[i]);
        }
    }
}
