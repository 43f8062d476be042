/*
 * Starts the game with an unsuitable font file and reads its exit code and both output streams, to
 * show that it warns, goes on and draws with a Chinese font of the system. The bad files are
 * written into the same temporary folder that serves as the game's data directory.
 */
using Palmstorm.Desktop.Tests.Support;

namespace Palmstorm.Desktop.Tests.Fonts;

/// <summary>The built game with a --font that is no usable font: it used to end in a segmentation fault.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class GameFontRunTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("palmstorm-run-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    [NeedsTheory(Needs.Xvfb | Needs.ChineseFont | Needs.LatinFont)]
    [InlineData("text file", "it does not start with a TrueType or OpenType header")]
    [InlineData("five bytes", "the file is only 5 bytes long")]
    [InlineData("truncated font", "runs past the end of the file")]
    [InlineData("latin font", "it has no glyphs for")]
    public void TheGameWarnsAndShowsChineseWithTheSystemsFont(string kind, string reason)
    {
        var font = kind switch
        {
            "text file" => Write("passwd", "root:x:0:0:root:/root:/bin/bash\n"u8.ToArray()),
            "five bytes" => Write("five.ttf", "abcde"u8.ToArray()),
            "truncated font" => Write("cut.ttf", File.ReadAllBytes(SystemFonts.Latin()!)[..4096]),
            _ => SystemFonts.Latin()!,
        };

        // --frames 5 lets the run end by itself, and --verbose is needed for the "UI font: " line
        // checked below.
        var (code, output, errors) = GameProcess.Run(["--data-dir", dataDir, "--font", font, "--frames", "5", "--verbose"], xvfbScreen: "640x480x24");

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        // The alert is a warning (standard error); the font in use is an information line (standard output, verbose).
        var alert = errors.Split('\n').Single(l => l.Contains($"Font file '{font}' is not used: ", StringComparison.Ordinal));
        Assert.Contains(reason, alert);
        // Single also fails when the line is missing or printed twice.
        var used = output.Split('\n').Single(l => l.StartsWith("UI font: ", StringComparison.Ordinal));
        // The system may offer several Chinese fonts and any of them will do. The " (" after the
        // path keeps a path that merely begins another one from matching.
        Assert.Contains(SystemFonts.Chinese(), path => used.StartsWith($"UI font: {path} (", StringComparison.Ordinal));
    }

    private string Write(string name, byte[] data)
    {
        var path = Path.Combine(dataDir, name);
        File.WriteAllBytes(path, data);
        return path;
    }
}
