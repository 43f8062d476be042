namespace Palmstorm.Engine.Objects;

/// <summary>
/// The 32 named layers of a runtime. Layer 0 is "Default" and layer 2 "Ignore Raycast" (left out of
/// default ray casts); the rest are named by content.
/// </summary>
public sealed class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    public const int AllLayers = ~0;

    private readonly string[] names = new string[32];

    public Layers()
    {
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[UI] = "UI";
    }

    public void SetName(int layer, string name) => names[layer] = name;

    /// <summary>The layer index for a name, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i] == name)
                return i;
        }
        return -1;
    }

    public string LayerToName(int layer) => names[layer] ?? string.Empty;

    public int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var l = NameToLayer(n);
            if (l >= 0)
                mask |= 1 << l;
        }
        return mask;
    }
}
