/*
 * Runs FontChoice.Pick on small font files written to a temporary folder, then checks which face
 * comes back and what reaches the alert log. Each theory row names files that the File helper
 * creates on demand, so a name stands for the same path in the input, in the candidate list and in
 * the expected result. A second test does the same with fonts installed on the machine.
 */
using Palmstorm.Desktop.Tests.Support;
using Palmstorm.Engine.Desktop.UI;
using Palmstorm.Engine.Diagnostics;

namespace Palmstorm.Desktop.Tests.Fonts;

public sealed class FontChoiceTests : IDisposable
{
    /// <summary>
    /// Used with real fonts only; the theory asks for the two characters that the generated Chinese
    /// font maps.
    /// </summary>
    private static readonly int[] Content = ['开', '始'];
    private static readonly int[] ContentInTestFont = [0x4E2D, 0x6587];

    private readonly string folder = Directory.CreateTempSubdirectory("palmstorm-fonts-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Theory]
    // explicit, system candidates, chosen, alerts that must appear (one fragment each; "-" for none)
    [InlineData("chinese", "", "chinese", "-")]
    [InlineData("latin", "broken,latin2,chinese", "chinese", "latin.ttf' is not used: it has no glyphs for 2 of the 2 Chinese characters the game shows; using '*chinese.ttf' instead")]
    [InlineData("passwd", "chinese", "chinese", "passwd' is not used: it does not start with a TrueType or OpenType header; using")]
    [InlineData("five", "chinese", "chinese", "five' is not used: the file is only 5 bytes long; using")]
    [InlineData("none", "chinese", "chinese", "none' is not used: it does not exist; using")]
    [InlineData("latin", "", "latin", "it has no glyphs for 2 of the 2 Chinese characters the game shows; no other font has them either")]
    [InlineData("passwd", "broken", null, "no Chinese font was found either")]
    [InlineData("", "broken,latin", "latin", "-")]
    [InlineData("", "broken", null, FontChoice.NoFont)]
    public void TheExplicitFontIsUsedOnlyWhenItIsSoundAndHasTheChineseCharacters(string explicitName, string systemNames, string? chosen, string alert)
    {
        var log = new Log();
        var alerts = new StringWriter();
        log.AddWriter(alerts, LogFilter.Alerts);
        // ToList runs File for every candidate now, so the files exist before Pick looks at them.
        // An empty string gives an empty list.
        var system = systemNames.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(File).ToList();

        var face = FontChoice.Pick(explicitName.Length == 0 ? null : File(explicitName), ContentInTestFont, system, log);

        Assert.Equal(chosen == null ? null : File(chosen), face?.Path);
        var shown = alerts.ToString();
        if (alert == "-")
        {
            Assert.Equal(string.Empty, shown);
        }
        else
        {
            // One line has to carry both the refusal and what happens next, so a second alert
            // fails the row.
            Assert.Single(shown.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // The star stands for the folder path, which differs from run to run: "using
            // '*chinese.ttf' instead" is checked as "using '" and "chinese.ttf' instead".
            var parts = alert.Split('*');
            Assert.Contains(parts[0], shown);
            if (parts.Length > 1)
                Assert.Contains(parts[1], shown);
        }
    }

    [NeedsFact(Needs.LatinFont | Needs.ChineseFont)]
    public void ARealLatinFontGivesWayToTheSystemsChineseFont()
    {
        var log = new Log();
        var alerts = new StringWriter();
        log.AddWriter(alerts, LogFilter.Alerts);
        var latin = SystemFonts.Latin()!;

        var face = FontChoice.Pick(latin, Content, SystemFonts.Chinese(), log);

        Assert.NotNull(face);
        Assert.Contains(face.Path, SystemFonts.Chinese());
        Assert.Contains($"Font file '{latin}' is not used: it has no glyphs for 2 of the 2 Chinese characters", alerts.ToString());
    }

    // Test fonts written into the folder by name; "none" is never written.
    private string File(string name)
    {
        // Names outside this list get no extension, which is why the alerts quote "latin.ttf'" but
        // "passwd'".
        var path = Path.Combine(folder, name is "chinese" or "latin" or "latin2" or "broken" ? name + ".ttf" : name);
        // A file already written is reused, so asking again for the chosen name only yields its
        // path. System.IO is spelled out because this method's name hides the class.
        if (name == "none" || System.IO.File.Exists(path))
            return path;
        byte[] data = name switch
        {
            "chinese" => TestFonts.Chinese(),
            "latin" or "latin2" => TestFonts.Latin(),
            "broken" => TestFonts.Chinese()[..100],
            "passwd" => "root:x:0:0:root:/root:/bin/bash\n"u8.ToArray(),
            "five" => "abcde"u8.ToArray(),
            _ => throw new ArgumentException(name),
        };
        System.IO.File.WriteAllBytes(path, data);
        return path;
    }
}
