namespace Palmstorm.Engine.Content;

/// <summary>
/// Engine assets made in code (meshes, materials, sprites, clips, fonts) under a name, so content files can
/// name them: a string value for a field of such a type is looked up here.
/// </summary>
public sealed class NamedAssets
{
    // Names may repeat across types (a "Fire" sprite and a "Fire" clip), so each name keeps a short list.
    private readonly Dictionary<string, List<object>> byName = new(StringComparer.Ordinal);
    private readonly List<Func<Type, string, object?>> resolvers = [];

    /// <summary>Asked, in the order added, for names nobody registered (built-in meshes, generated sprites).</summary>
    public void AddResolver(Func<Type, string, object?> resolver) => resolvers.Add(resolver);

    /// <summary>Registers or replaces the asset of type T with this name.</summary>
    public void Register<T>(string name, T asset) where T : class
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!byName.TryGetValue(name, out var list))
        {
            list = [];
            byName.Add(name, list);
        }
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].GetType() == asset.GetType())
            {
                list[i] = asset;
                return;
            }
        }
        list.Add(asset);
    }

    public bool TryGet<T>(string name, out T asset) where T : class
    {
        var found = TryGet(typeof(T), name, out var value);
        asset = found ? (T)value! : null!;
        return found;
    }

    /// <summary>The first asset with this name that is an instance of <paramref name="type"/>.</summary>
    public bool TryGet(Type type, string name, out object? asset)
    {
        if (byName.TryGetValue(name, out var list))
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (type.IsInstanceOfType(list[i]))
                {
                    asset = list[i];
                    return true;
                }
            }
        }
        for (var i = 0; i < resolvers.Count; i++)
        {
            var found = resolvers[i](type, name);
            if (found != null && type.IsInstanceOfType(found))
            {
                asset = found;
                return true;
            }
        }
        asset = null;
        return false;
    }
}
