using Palmstorm.Engine.Content;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Services;

/// <summary>Checks player-entered names against the forbidden words of the text resource "ForbiddenWords".</summary>
public static class ForbiddenWords
{
    public const string ResourceName = "ForbiddenWords";

    private const char IdeographicComma = '\u3001';
    private const string CommentPrefix = "--";

    private static readonly HashSet<string> words = new(StringComparer.Ordinal);
    private static bool loadTried;

    /// <summary>The loaded entries, without whitespace.</summary>
    public static IReadOnlyCollection<string> Words => words;

    /// <summary>Reads the list from the content once; a missing resource is logged once and leaves it empty.</summary>
    public static void Load()
    {
        if (words.Count > 0 || loadTried)
            return;
        loadTried = true;
        var runtime = GameStatics.Runtime;
        if (runtime?.Scenes.Source is not ContentLibrary library)
        {
            runtime?.Log.Warning("ForbiddenWords: there is no content to read the word list from");
            return;
        }
        var text = library.LoadText(ResourceName);
        if (text != null)
            AddFrom(text);
    }

    /// <summary>Adds the entries of a word list: one or more per line, split at the ideographic comma; lines
    /// starting with "--" are comments.</summary>
    public static void AddFrom(string text)
    {
        using var reader = new StringReader(text);
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            if (line.Length == 0 || line.StartsWith(CommentPrefix, StringComparison.Ordinal))
                continue;
            foreach (var piece in line.Split(IdeographicComma))
            {
                var word = WithoutWhitespace(piece);
                if (word.Length > 0)
                    words.Add(word);
            }
        }
    }

    /// <summary>Forgets the list so the next query reads it again.</summary>
    public static void Clear()
    {
        words.Clear();
        loadTried = false;
    }

    /// <summary>True when an entry occurs in the word, spaces removed, ignoring case.</summary>
    public static bool isForbidden(string? word)
    {
        Load();
        if (string.IsNullOrEmpty(word))
            return false;
        var compact = WithoutWhitespace(word);
        foreach (var entry in words)
        {
            if (compact.Contains(entry, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    /// <summary><paramref name="nameWhileForbiden"/> if the name is forbidden, else the name.</summary>
    public static string CheckedName(string name, string nameWhileForbiden) => isForbidden(name) ? nameWhileForbiden : name;

    private static string WithoutWhitespace(string text)
    {
        var i = 0;
        while (i < text.Length && !char.IsWhiteSpace(text[i]))
            i++;
        if (i == text.Length)
            return text;
        var buffer = new System.Text.StringBuilder(text.Length);
        buffer.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            if (!char.IsWhiteSpace(text[i]))
                buffer.Append(text[i]);
        }
        return buffer.ToString();
    }
}
