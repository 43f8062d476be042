using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Palmstorm.Engine.Physics;

/// <summary>
/// Jitter's own per-body and per-island collections, reached to size them ahead. Jitter makes them empty and grows
/// them on use, so a body's first contact and every pile bigger than the last one allocated inside the step.
/// (Field names of Jitter 2.13; a rename shows as a MissingFieldException in the physics tests.)
/// </summary>
internal static class JitterInternals
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> Bodies(Island island);

    /// <summary>Room for this many contacts and contact or joint partners before the body's sets grow.</summary>
    public static void Reserve(RigidBody body, int contacts, int partners)
    {
        Contacts(body).EnsureCapacity(contacts);
        var connections = Connections(body);
        if (connections.Capacity < partners)
            connections.Capacity = partners;
    }

    /// <summary>Room for this many bodies in the body's island before its set grows.</summary>
    public static void ReserveIsland(RigidBody body, int bodies)
    {
        if (body.Island is { } island)
            Bodies(island).EnsureCapacity(bodies);
    }

    /// <summary>
    /// Room in the world's bag of contacts broken in a step and its list of island ranges, which a pile bigger than
    /// the run's last grows inside the step. Their element types are Jitter's own, so they are reached by reflection,
    /// once, at start-up; a Jitter without them throws a <see cref="MissingMemberException"/>.
    /// </summary>
    public static void ReserveWorld(World world, int brokenContacts, int islands)
    {
        const BindingFlags Any = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var broken = Field(world, "brokenArbiters", Any);
        var ensure = broken.GetType().GetMethod("EnsureCapacity", Any, [typeof(int)])
            ?? throw new MissingMethodException(broken.GetType().Name, "EnsureCapacity");
        ensure.Invoke(broken, [brokenContacts]);
        var ranges = Field(world, "islandRanges", Any);
        var capacity = ranges.GetType().GetProperty("Capacity") ?? throw new MissingMemberException(ranges.GetType().Name, "Capacity");
        if ((int)capacity.GetValue(ranges)! < islands)
            capacity.SetValue(ranges, islands);
    }

    private static object Field(World world, string name, BindingFlags flags) =>
        typeof(World).GetField(name, flags)?.GetValue(world) ?? throw new MissingFieldException(nameof(World), name);
}
