using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.UI;

/// <summary>
/// A label. Setting <see cref="Content"/> parses it once into codepoints and colour runs; drawing reuses them
/// until the next change, so unchanged text costs nothing to re-encode.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> runs = [];
    private string content = string.Empty;
    private int[] codepoints = new int[16];
    private int codepointCount;
    private bool richText = true;
    private bool parsed = true;

    public Text() => RaycastTarget = false;

    /// <summary>The text as written, tags included.</summary>
    public string Content
    {
        get => content;
        set
        {
            value ??= string.Empty;
            if (string.Equals(content, value, StringComparison.Ordinal))
                return;
            content = value;
            parsed = false;
            Version++;
        }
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
            parsed = false;
            Version++;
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

    /// <summary>Increments on every change of the parsed content.</summary>
    [ContentIgnore]
    public int Version { get; private set; }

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

    private void EnsureParsed()
    {
        if (parsed)
            return;
        codepointCount = RichTextParser.Parse(content, richText, ref codepoints, runs);
        parsed = true;
    }
}
