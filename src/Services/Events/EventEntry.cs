namespace Palmstorm.Services.Events;

/// <summary>One line of the events log: when, which service, which event or call, and its attributes in order.</summary>
public sealed record EventEntry(DateTime Time, string Service, string Name, IReadOnlyList<KeyValuePair<string, string>> Attributes)
{
    /// <summary>The value of an attribute, or null.</summary>
    public string? Attribute(string key)
    {
        for (var i = 0; i < Attributes.Count; i++)
        {
            if (Attributes[i].Key == key)
                return Attributes[i].Value;
        }
        return null;
    }
}
