/*
 * Turns a simple class name into a concrete component or data-asset type. Resolve builds the name
 * table on first use by scanning the registered assemblies, then filters the name's entries by the
 * wanted base type. Register drops that table, so a later Resolve scans again and sees the added
 * types.
 */
using System.Reflection;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Content;

/// <summary>Component and data-asset classes by simple name, over the registered assemblies.</summary>
internal sealed class ContentTypes
{
    private readonly List<Assembly> assemblies = [typeof(ContentTypes).Assembly];
    private Dictionary<string, List<Type>>? byName;

    public void Register(Assembly assembly)
    {
        if (assemblies.Contains(assembly))
            return;
        assemblies.Add(assembly);
        // Without this reset, a table built earlier would keep answering without the new
        // assembly's types.
        byName = null;
    }

    /// <summary>The one concrete subclass of <paramref name="baseType"/> with this simple name, or an error text.</summary>
    public Type? Resolve(string name, Type baseType, out string error)
    {
        var table = byName ??= Build();
        Type? found = null;
        var count = 0;
        if (table.TryGetValue(name, out var list))
        {
            // Counting after the base-type filter lets a component and a data asset share a name;
            // two components called Door in different namespaces give count 2 and an error.
            foreach (var t in list)
            {
                if (!baseType.IsAssignableFrom(t))
                    continue;
                found ??= t;
                count++;
            }
        }
        var kind = baseType == typeof(Component) ? "component" : baseType == typeof(DataAsset) ? "data asset type" : baseType.Name;
        if (count == 0)
        {
            error = $"unknown {kind} '{name}'";
            return null;
        }
        if (count > 1)
        {
            var names = new List<string>();
            foreach (var t in list!)
            {
                if (baseType.IsAssignableFrom(t))
                    names.Add(t.FullName ?? t.Name);
            }
            error = $"{kind} name '{name}' is ambiguous: {string.Join(", ", names)}";
            return null;
        }
        error = string.Empty;
        return found;
    }

    private Dictionary<string, List<Type>> Build()
    {
        var table = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // When some types fail to load, the exception still carries those that did, with
                // null in place of the rest, hence the null test below.
                types = e.Types;
            }
            foreach (var t in types)
            {
                // Abstract classes and open generics cannot be instantiated, so they never enter
                // the table or make a name ambiguous.
                if (t == null || t.IsAbstract || t.IsGenericTypeDefinition)
                    continue;
                if (!typeof(Component).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t))
                    continue;
                if (!table.TryGetValue(t.Name, out var list))
                {
                    list = [];
                    table.Add(t.Name, list);
                }
                list.Add(t);
            }
        }
        return table;
    }
}
