using System.Globalization;
using System.Text.Json;

namespace Palmstorm.Services.Publisher;

/// <summary>Remote configuration values by key: numbers and texts from a JSON object.</summary>
public sealed class RemoteConfig
{
    private readonly Dictionary<string, double> numbers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public static RemoteConfig Empty { get; } = new();

    public int Count => numbers.Count + texts.Count;

    /// <summary>Reads a JSON object of key to number or text; anything else throws <see cref="FormatException"/>.
    /// Values of other kinds (true, null, lists) are left out and named in <paramref name="skipped"/>.</summary>
    public static RemoteConfig Parse(string json, List<string>? skipped = null)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"expected a JSON object of key to value, found {document.RootElement.ValueKind}");
            var config = new RemoteConfig();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.Number:
                        config.texts.Remove(property.Name);
                        config.numbers[property.Name] = property.Value.GetDouble();
                        break;
                    case JsonValueKind.String:
                        config.numbers.Remove(property.Name);
                        config.texts[property.Name] = property.Value.GetString()!;
                        break;
                    default:
                        skipped?.Add(property.Name);
                        break;
                }
            }
            return config;
        }
    }

    public bool Contains(string key) => numbers.ContainsKey(key) || texts.ContainsKey(key);

    /// <summary>A whole number stored under the key (also as text), else the default.</summary>
    public int GetInt(string key, int defaultValue)
    {
        if (numbers.TryGetValue(key, out var n))
            return n == Math.Floor(n) && n >= int.MinValue && n <= int.MaxValue ? (int)n : defaultValue;
        if (texts.TryGetValue(key, out var t) && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
            return i;
        return defaultValue;
    }

    /// <summary>A number stored under the key (also as text), else the default.</summary>
    public float GetFloat(string key, float defaultValue)
    {
        if (numbers.TryGetValue(key, out var n))
            return (float)n;
        if (texts.TryGetValue(key, out var t) && float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
            return f;
        return defaultValue;
    }

    /// <summary>The value under the key as text (numbers in invariant form), else the default.</summary>
    public string GetString(string key, string defaultValue)
    {
        if (texts.TryGetValue(key, out var t))
            return t;
        if (numbers.TryGetValue(key, out var n))
            return n.ToString(CultureInfo.InvariantCulture);
        return defaultValue;
    }
}
