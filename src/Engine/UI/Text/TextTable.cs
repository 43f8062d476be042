using System.Text.Json;

namespace Palmstorm.Engine.UI;

/// <summary>
/// The language the texts are shown in. Texts are written in the source language and the table is keyed by
/// them, so the source language needs no table and a text without an entry is shown as written.
/// <see cref="Text"/> asks when its content changes or <see cref="Version"/> moves, never per draw.
/// </summary>
public sealed class TextTable
{
    /// <summary>The language the content is written in.</summary>
    public const string SourceLanguage = "zh";

    private Dictionary<string, string>? entries;

    /// <summary>The language shown, <see cref="SourceLanguage"/> until <see cref="Use"/> says otherwise.</summary>
    public string Language { get; private set; } = SourceLanguage;

    /// <summary>True while texts are shown as written.</summary>
    public bool IsSource => entries == null;

    /// <summary>Moves on every change of language, so texts shown in the old one are translated again.</summary>
    public int Version { get; private set; }

    public int Count => entries?.Count ?? 0;

    /// <summary>Shows texts in <paramref name="language"/> through <paramref name="table"/>; null or the source language shows them as written.</summary>
    public void Use(string language, IReadOnlyDictionary<string, string>? table)
    {
        if (language == SourceLanguage || table == null)
        {
            if (entries == null && Language == SourceLanguage)
                return;
            entries = null;
            Language = SourceLanguage;
        }
        else
        {
            entries = new Dictionary<string, string>(table, StringComparer.Ordinal);
            Language = language;
        }
        Version++;
    }

    /// <summary>The text in the shown language: its entry, or the text itself.</summary>
    public string Translate(string text) =>
        entries != null && entries.TryGetValue(text, out var shown) ? shown : text;

    public bool TryGet(string text, out string shown)
    {
        if (entries != null && entries.TryGetValue(text, out var found))
        {
            shown = found;
            return true;
        }
        shown = text;
        return false;
    }

    /// <summary>Reads a table file: one JSON object of source text to shown text. Null with the reason when it is not one.</summary>
    public static Dictionary<string, string>? Parse(ReadOnlySpan<byte> json, out string? problem)
    {
        problem = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problem = $"line {(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}";
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "$: a text table is one object of \"source text\": \"shown text\"";
                return null;
            }
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"$.{p.Name}: the shown text must be a string, not {p.Value.ValueKind}";
                    return null;
                }
                if (!result.TryAdd(p.Name, p.Value.GetString()!))
                {
                    problem = $"$.{p.Name}: the text appears twice";
                    return null;
                }
            }
            return result;
        }
    }
}
