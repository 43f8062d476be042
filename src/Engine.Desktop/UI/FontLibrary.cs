using System.Diagnostics;
using Palmstorm.Engine.Diagnostics;
using Raylib_cs;

namespace Palmstorm.Engine.Desktop.UI;

/// <summary>
/// The UI font: a CJK font (an explicit path, then fontconfig's list of Chinese fonts, then well-known Debian
/// paths; each checked by <see cref="FontChoice"/> before the native loader sees it), loaded once as a glyph
/// atlas with exactly the codepoints the game uses (ASCII, digits and the texts it is given). No usable CJK
/// font: one alert and Raylib's default font.
/// </summary>
public sealed class FontLibrary
{
    /// <summary>Atlas glyph height in pixels; mipmaps keep smaller sizes smooth.</summary>
    public const int AtlasSize = 64;

    private static readonly string[] WellKnownPaths =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
    ];

    private readonly Log log;
    private readonly HashSet<int> codepoints = [];
    private readonly HashSet<int> missing = [];
    private Dictionary<int, float> advances = [];
    private FontFace? face;
    private FontAtlas? prepared;
    private int[] preparedCodepoints = [];
    private bool picked;
    private bool loaded;
    private bool warnedMissing;

    public FontLibrary(Log log, string? explicitPath = null)
    {
        this.log = log;
        ExplicitPath = explicitPath;
        for (var c = 32; c < 127; c++)
            codepoints.Add(c);
    }

    /// <summary>A font file to use before searching the system (the --font setting).</summary>
    public string? ExplicitPath { get; set; }

    public Font Font { get; private set; }

    /// <summary>True when a CJK font was loaded (false: the default font, Latin only).</summary>
    public bool IsCjk { get; private set; }

    public string? LoadedPath { get; private set; }

    /// <summary>Increments whenever the font is (re)loaded, so cached layouts are rebuilt.</summary>
    public int Generation { get; private set; }

    /// <summary>Adds the characters of these texts to the set to load (before <see cref="Load"/>, or to reload).</summary>
    public void AddTexts(IEnumerable<string> texts)
    {
        foreach (var t in texts)
        {
            foreach (var r in t.EnumerateRunes())
                codepoints.Add(r.Value);
        }
    }

    public void AddCodepoints(IEnumerable<int> values)
    {
        foreach (var v in values)
            codepoints.Add(v);
    }

    /// <summary>
    /// The system's candidates in the order they are tried: fontconfig's Chinese fonts (the usual good ones
    /// first), then well-known paths. Run lazily, so a good explicit font never starts fontconfig.
    /// </summary>
    public static IEnumerable<string> SystemFonts()
    {
        // fc-match :lang=zh answers with a Latin font on some systems; fc-list only lists fonts that cover Chinese.
        var listed = FontConfigList().FindAll(File.Exists);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in listed)
        {
            var lower = path.ToLowerInvariant();
            if ((lower.Contains("microhei") || lower.Contains("notosanscjk-regular") || lower.Contains("sourcehansans")) && seen.Add(path))
                yield return path;
        }
        foreach (var path in listed)
        {
            if (seen.Add(path))
                yield return path;
        }
        foreach (var path in WellKnownPaths)
        {
            if (File.Exists(path) && seen.Add(path))
                yield return path;
        }
    }

    /// <summary>
    /// Picks the font and rasterises its atlas without the window (any thread), so that <see cref="Load"/> only
    /// has to upload it. Texts added afterwards make Load rasterise again.
    /// </summary>
    public void Prepare()
    {
        PickFace();
        prepared?.Dispose();
        prepared = null;
        if (face == null)
            return;
        preparedCodepoints = SortedCodepoints();
        prepared = Rasterise(preparedCodepoints);
    }

    /// <summary>Loads the font once (needs the window). Safe to call again: it reloads with the current codepoints.</summary>
    public void Load()
    {
        Unload();
        Generation++;
        loaded = true;
        PickFace();
        if (face == null)
        {
            UseDefault();
            return;
        }
        var cps = SortedCodepoints();
        var atlas = prepared != null && cps.AsSpan().SequenceEqual(preparedCodepoints) ? prepared : Rasterise(cps);
        if (!ReferenceEquals(atlas, prepared))
            prepared?.Dispose();
        prepared = null;
        var font = atlas?.Upload() ?? default;
        if (atlas == null || !Raylib.IsFontValid(font) || font.GlyphCount <= 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            if (atlas != null)
                Raylib.UnloadFont(font);
            log.Alert($"Font '{face.Path}' did not load; using the default font, Chinese text will not show");
            face = null;
            UseDefault();
            return;
        }
        // The atlas brings its mipmaps; trilinear filtering keeps smaller sizes smooth.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        face.ReleaseData();
        Font = font;
        IsCjk = true;
        LoadedPath = face.Path;
        BuildAdvances();
        log.Info($"UI font: {face.Path} ({cps.Length} glyphs at {AtlasSize} px)");
    }

    private FontAtlas? Rasterise(int[] cps)
    {
        var data = face!.Data;
        return data.Length > 0 ? FontAtlas.Build(data, AtlasSize, cps) : null;
    }

    private void PickFace()
    {
        if (picked)
            return;
        picked = true;
        face = FontChoice.Pick(ExplicitPath, ChineseCodepoints(), SystemFonts(), log);
    }

    private int[] SortedCodepoints()
    {
        var cps = new int[codepoints.Count];
        codepoints.CopyTo(cps);
        Array.Sort(cps);
        return cps;
    }

    private List<int> ChineseCodepoints()
    {
        var result = new List<int>();
        foreach (var c in codepoints)
        {
            if (FontChoice.IsChinese(c))
                result.Add(c);
        }
        return result;
    }

    /// <summary>Horizontal advance of a codepoint at this font size, in the same units as the size.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        if (!advances.TryGetValue(codepoint, out var a) && !advances.TryGetValue('?', out a))
            a = Font.BaseSize * 0.5f;
        return a * fontSize / Math.Max(1, Font.BaseSize);
    }

    /// <summary>Extra space after each glyph (the default font needs some).</summary>
    public float Spacing(float fontSize) => IsCjk ? 0f : fontSize / 10f;

    /// <summary>Notes a codepoint the atlas lacks; <see cref="ReloadIfMissing"/> adds it later.</summary>
    public void ReportMissing(int codepoint)
    {
        if (!IsCjk || codepoint < 32 || codepoints.Contains(codepoint))
            return;
        missing.Add(codepoint);
    }

    /// <summary>Reloads the atlas when texts asked for glyphs it lacks (a rare event: dev panels, typed input).</summary>
    public bool ReloadIfMissing()
    {
        if (missing.Count == 0 || !loaded)
            return false;
        if (!warnedMissing)
        {
            log.Info($"UI font: adding {missing.Count} glyphs that were not in the loaded set");
            warnedMissing = true;
        }
        foreach (var m in missing)
            codepoints.Add(m);
        missing.Clear();
        Load();
        return true;
    }

    public bool HasMissing => missing.Count > 0;

    public bool Has(int codepoint) => advances.ContainsKey(codepoint);

    public void Unload()
    {
        if (loaded && IsCjk)
            Raylib.UnloadFont(Font);
        loaded = false;
        IsCjk = false;
    }

    private void UseDefault()
    {
        Font = Raylib.GetFontDefault();
        IsCjk = false;
        BuildAdvances();
    }

    private unsafe void BuildAdvances()
    {
        var map = new Dictionary<int, float>(Font.GlyphCount);
        for (var i = 0; i < Font.GlyphCount; i++)
        {
            var g = Font.Glyphs[i];
            map[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        }
        advances = map;
    }

    private static List<string> FontConfigList()
    {
        var result = new List<string>();
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-list", ":lang=zh file")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p == null)
                return result;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(3000);
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var path = line.TrimEnd(':', ' ');
                var colon = path.IndexOf(": ", StringComparison.Ordinal);
                if (colon > 0)
                    path = path[..colon];
                if (path.Length > 0)
                    result.Add(path);
            }
            result.Sort(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: the well-known paths are tried next.
        }
        return result;
    }
}
