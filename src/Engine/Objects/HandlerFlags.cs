/*
 * Finds by reflection which handlers a component type overrides and its execution order, and
 * caches the pair per type for the whole process. Lifecycle reads the flags when a component is
 * added and the order when it builds a sort key for the frame lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Palmstorm.Engine.Objects;

/// <summary>Which per-frame handlers a component type overrides; only those are put on the frame lists.</summary>
[Flags]
internal enum HandlerFlags
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    CollisionEnter = 64,
    CollisionExit = 128,
}

internal static class HandlerTable
{
    private static readonly ConcurrentDictionary<Type, (HandlerFlags Flags, int Order)> Cache = new();

    /// <summary>
    /// Two threads may both run Compute for a new type; the result depends on the type alone, so
    /// either copy will do.
    /// </summary>
    public static (HandlerFlags Flags, int Order) For(Type type) => Cache.GetOrAdd(type, Compute);

    private static (HandlerFlags, int) Compute(Type type)
    {
        var flags = HandlerFlags.None;
        if (Overrides(type, nameof(Component.Update)))
            flags |= HandlerFlags.Update;
        if (Overrides(type, nameof(Component.FixedUpdate)))
            flags |= HandlerFlags.FixedUpdate;
        if (Overrides(type, nameof(Component.LateUpdate)))
            flags |= HandlerFlags.LateUpdate;
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Physics.Collider)))
            flags |= HandlerFlags.TriggerEnter;
        if (Overrides(type, nameof(Component.OnTriggerStay), typeof(Physics.Collider)))
            flags |= HandlerFlags.TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerExit), typeof(Physics.Collider)))
            flags |= HandlerFlags.TriggerExit;
        if (Overrides(type, nameof(Component.OnCollisionEnter), typeof(Physics.Collision)))
            flags |= HandlerFlags.CollisionEnter;
        if (Overrides(type, nameof(Component.OnCollisionExit), typeof(Physics.Collision)))
            flags |= HandlerFlags.CollisionExit;
        // The search includes base classes, so a subclass keeps its parent's order unless it
        // declares its own; without any attribute the order is 0.
        var order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        return (flags, order);
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        // GetMethod also returns inherited overrides: if A overrides Update and B derives from A,
        // B gets the flag too. The base-definition test rejects a method that merely hides the
        // handler with new.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
