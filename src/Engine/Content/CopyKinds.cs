/*
 * Sorts run-time types into copy strategies and caches each answer. For calls Classify on a cache
 * miss, and Classify calls back into For for the member types of a struct.
 */
using System.Collections.Concurrent;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Content;

/// <summary>The <see cref="CopyKind"/> of each run-time type, found once.</summary>
internal static class CopyKinds
{
    private static readonly ConcurrentDictionary<Type, CopyKind> Cache = new();

    public static CopyKind For(Type type) => Cache.GetOrAdd(type, static t => Classify(t));

    private static CopyKind Classify(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal))
            return CopyKind.Shared;
        if (t == typeof(GameObject) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
            return CopyKind.SceneReference;
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
            return CopyKind.Collection;
        // Tested before the [Serializable] check, so a data asset carrying that attribute is still
        // shared, not duplicated.
        if (typeof(DataAsset).IsAssignableFrom(t))
            return CopyKind.Shared;
        if (t.IsValueType)
        {
            // A struct only needs member copies when something inside it is not a plain value.
            foreach (var m in MemberMap.For(t).Members)
            {
                // A member of the struct's own type, such as a property returning it, is skipped,
                // or the recursion would not end. Interface and object members may hold anything,
                // so they force Nested; so does a GameObject member, being a SceneReference.
                if (m.Type != t && (m.Type.IsInterface || m.Type == typeof(object) || For(m.Type) != CopyKind.Shared))
                    return CopyKind.Nested;
            }
            return CopyKind.Shared;
        }
        var framework = t.Namespace != null && t.Namespace.StartsWith("System", StringComparison.Ordinal);
        return t.IsDefined(typeof(SerializableAttribute), false) && !framework ? CopyKind.Nested : CopyKind.Shared;
    }
}
