namespace Palmstorm.Engine.UI;

/// <summary>Procedural sprites by name, drawn once on first request and cached.</summary>
public sealed class UiSprites
{
    private readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    public bool TryGet(string name, out Sprite sprite)
    {
        if (cache.TryGetValue(name, out sprite!))
            return true;
        var made = SpriteFactory.Create(name);
        if (made == null)
            return false;
        cache[name] = made;
        sprite = made;
        return true;
    }

    /// <summary>The sprite of this name; throws for an unknown name (see <see cref="SpriteFactory.Names"/>).</summary>
    public Sprite Get(string name) =>
        TryGet(name, out var s) ? s : throw new KeyNotFoundException($"no procedural sprite named '{name}'");
}
