using System.Globalization;
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.UI;

/// <summary>
/// A label. <see cref="Content"/> is the text as written (the source language); what is shown is its entry in
/// the runtime's <see cref="TextTable"/>, looked up once per change of content or language, then parsed once into
/// codepoints and colour runs that drawing reuses, so unchanged text costs nothing to re-encode.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> runs = [];
    private string content = string.Empty;
    private string shown = string.Empty;
    private string? pattern;
    private int argument;
    private int[] codepoints = new int[16];
    private int codepointCount;
    private bool richText = true;
    private bool parsed = true;
    private int version;
    // The table's version the shown text was made for; -1 until it was made once.
    private int tableVersion = -1;

    public Text() => RaycastTarget = false;

    /// <summary>The text as written, tags included; the shown text is its translation (<see cref="Shown"/>).</summary>
    public string Content
    {
        get => content;
        set
        {
            value ??= string.Empty;
            var wasFormatted = pattern != null;
            pattern = null;
            if (!wasFormatted && string.Equals(content, value, StringComparison.Ordinal))
                return;
            content = value;
            Changed();
        }
    }

    /// <summary>The text as shown, tags included: the content in the table's language.</summary>
    [ContentIgnore]
    public string Shown
    {
        get
        {
            EnsureParsed();
            return shown;
        }
    }

    /// <summary>
    /// Shows <paramref name="format"/> (a written text with {0}) with a number: the content is the written text
    /// formatted, and the shown text formats the pattern's translation, again whenever the language changes.
    /// </summary>
    public void SetFormatted(string format, int value)
    {
        if (pattern != null && argument == value && string.Equals(pattern, format, StringComparison.Ordinal))
            return;
        content = string.Format(CultureInfo.InvariantCulture, format, value);
        pattern = format;
        argument = value;
        Changed();
    }

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value)
                return;
            richText = value;
            Changed();
        }
    }

    public bool Bold { get; set; }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Break lines that are wider than the rectangle (at spaces, or between CJK characters).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Outline drawn around the glyphs; transparent for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 3f;

    /// <summary>Drop shadow colour; transparent for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -4f);

    /// <summary>Increments on every change of the parsed content, the language's included.</summary>
    [ContentIgnore]
    public int Version
    {
        get
        {
            CheckLanguage();
            return version;
        }
    }

    /// <summary>Codepoints without tags, valid until the next change.</summary>
    public ReadOnlySpan<int> Codepoints
    {
        get
        {
            EnsureParsed();
            return codepoints.AsSpan(0, codepointCount);
        }
    }

    /// <summary>Style runs over <see cref="Codepoints"/>.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    public int RunCount
    {
        get
        {
            EnsureParsed();
            return runs.Count;
        }
    }

    public TextRun GetRun(int index)
    {
        EnsureParsed();
        return runs[index];
    }

    /// <summary>Drawing state kept by the window's UI pass (glyph layout of the current version).</summary>
    [ContentIgnore]
    internal object? DrawCache { get; set; }

    public override string ToString() => content;

    private void Changed()
    {
        parsed = false;
        version++;
    }

    private TextTable? Table() => GameObject?.Runtime.UI.Texts;

    private void CheckLanguage()
    {
        var table = Table();
        if (table != null && tableVersion != table.Version && tableVersion != -1)
        {
            tableVersion = table.Version;
            Changed();
        }
    }

    private void EnsureParsed()
    {
        CheckLanguage();
        if (parsed)
            return;
        var table = Table();
        tableVersion = table?.Version ?? 0;
        shown = ShownText(table);
        codepointCount = RichTextParser.Parse(shown, richText, ref codepoints, runs);
        parsed = true;
    }

    private string ShownText(TextTable? table)
    {
        if (table == null || table.IsSource)
            return content;
        if (pattern != null && table.TryGet(pattern, out var translated))
        {
            try
            {
                return string.Format(CultureInfo.InvariantCulture, translated, argument);
            }
            catch (FormatException)
            {
                // A translation with a broken placeholder: the written text is still right.
                return content;
            }
        }
        return table.Translate(content);
    }
}
