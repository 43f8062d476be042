using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Rendering;

/// <summary>
/// How a surface is shaded by the toon shader: a main colour, named colours ("_HColor" lit tone, "_SColor"
/// shadow tone, both falling back to the main colour), an optional main texture and a few named floats
/// ("_Rim" silhouette light, "_Emission" unlit share). Shared as an asset or copied per renderer.
/// </summary>
public sealed class Material
{
    public const string MainColorName = "_Color";
    public const string HighlightColorName = "_HColor";
    public const string ShadowColorName = "_SColor";
    public const string RimName = "_Rim";
    public const string EmissionName = "_Emission";

    // Arrays rather than lists: a list's code over these tuples is in no precompiled image, and compiling its
    // indexer took the frame of the first enemy's defeat colour.
    private (string Name, Color Value)[] colors = [];
    private int colorCount;
    private (string Name, float Value)[] floats = [];
    private int floatCount;
    private Color color = Color.White;
    private Texture? mainTexture;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color)
        : this(name) => Color = color;

    /// <summary>A copy of every property (the texture is shared).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        colorCount = source.colorCount;
        colors = new (string, Color)[colorCount];
        Array.Copy(source.colors, colors, colorCount);
        floatCount = source.floatCount;
        floats = new (string, float)[floatCount];
        Array.Copy(source.floats, floats, floatCount);
    }

    public string Name { get; set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Version++;
        }
    }

    /// <summary>Multiplied with the colours when set; null for none.</summary>
    public Texture? MainTexture
    {
        get => mainTexture;
        set
        {
            mainTexture = value;
            Version++;
        }
    }

    /// <summary>Bumped on every change so the drawing can skip unchanged uniforms.</summary>
    public int Version { get; private set; }

    public bool HasProperty(string name)
    {
        if (name == MainColorName)
            return true;
        return IndexOfColor(name) >= 0 || IndexOfFloat(name) >= 0;
    }

    public void SetColor(string name, Color value)
    {
        if (name == MainColorName)
        {
            Color = value;
            return;
        }
        Version++;
        var i = IndexOfColor(name);
        if (i >= 0)
        {
            colors[i] = (name, value);
            return;
        }
        if (colorCount == colors.Length)
        {
            var grown = new (string, Color)[Math.Max(4, colorCount * 2)];
            Array.Copy(colors, grown, colorCount);
            colors = grown;
        }
        colors[colorCount++] = (name, value);
    }

    /// <summary>The named colour, or the main colour when the material has no such colour.</summary>
    public Color GetColor(string name)
    {
        if (name == MainColorName)
            return Color;
        var i = IndexOfColor(name);
        return i >= 0 ? colors[i].Value : Color;
    }

    public bool TryGetColor(string name, out Color value)
    {
        var i = IndexOfColor(name);
        value = i >= 0 ? colors[i].Value : Color;
        return i >= 0 || name == MainColorName;
    }

    public void SetFloat(string name, float value)
    {
        Version++;
        var i = IndexOfFloat(name);
        if (i >= 0)
        {
            floats[i] = (name, value);
            return;
        }
        if (floatCount == floats.Length)
        {
            var grown = new (string, float)[Math.Max(4, floatCount * 2)];
            Array.Copy(floats, grown, floatCount);
            floats = grown;
        }
        floats[floatCount++] = (name, value);
    }

    /// <summary>The named float, or <paramref name="fallback"/> when absent.</summary>
    public float GetFloat(string name, float fallback = 0f)
    {
        var i = IndexOfFloat(name);
        return i >= 0 ? floats[i].Value : fallback;
    }

    public override string ToString() => Name;

    private int IndexOfColor(string name)
    {
        for (var i = 0; i < colorCount; i++)
        {
            if (string.Equals(colors[i].Name, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    private int IndexOfFloat(string name)
    {
        for (var i = 0; i < floatCount; i++)
        {
            if (string.Equals(floats[i].Name, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }
}
