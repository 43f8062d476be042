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
}

internal static class HandlerTable
{
    private static readonly ConcurrentDictionary<Type, (HandlerFlags Flags, int Order)> Cache = new();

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
        var order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        return (flags, order);
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
