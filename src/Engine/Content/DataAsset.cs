namespace Palmstorm.Engine.Content;

/// <summary>
/// Base of typed data assets (tuning tables, level lists, materials): plain objects loaded from JSON under
/// content/ and shared by every field that names them.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name: its path under content/ without the extension.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Called once after the asset's fields are bound.</summary>
    protected internal virtual void OnValidate()
    {
    }
}
