using System.Collections.Concurrent;
using System.Reflection;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Content;

/// <summary>
/// The bound members of a type, found by reflection once: public instance fields, [SerializeField] non-public
/// fields and public read-write properties, without [ContentIgnore] and without indexers. For transforms only
/// the members below <see cref="Transform"/> count (its pose is written by the transform block).
/// </summary>
internal sealed class MemberMap
{
    private static readonly ConcurrentDictionary<Type, MemberMap> Cache = new();

    private readonly Dictionary<string, BoundMember> exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BoundMember> loose = new(StringComparer.OrdinalIgnoreCase);

    private MemberMap(Type type)
    {
        var list = new List<BoundMember>();
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Most derived first, so an override or a hiding member wins over the base's.
        for (var t = type; t != null && t != typeof(object) && t != typeof(Transform) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(ContentIgnoreAttribute)))
                    continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute)))
                    continue;
                Add(list, new BoundMember(f));
            }
            foreach (var p in t.GetProperties(Declared))
            {
                if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(ContentIgnoreAttribute)))
                    continue;
                if (p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true })
                    continue;
                Add(list, new BoundMember(p));
            }
        }
        Members = [.. list];
    }

    public BoundMember[] Members { get; }

    public static MemberMap For(Type type) => Cache.GetOrAdd(type, static t => new MemberMap(t));

    /// <summary>By exact name first, then ignoring case ("fieldOfView" finds FieldOfView).</summary>
    public BoundMember? Find(string name) =>
        exact.TryGetValue(name, out var m) ? m : loose.TryGetValue(name, out m) ? m : null;

    private void Add(List<BoundMember> list, BoundMember member)
    {
        if (!exact.TryAdd(member.Name, member))
            return;
        loose.TryAdd(member.Name, member);
        list.Add(member);
    }
}
