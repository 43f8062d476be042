/*
 * Finds fonts by running the fontconfig command-line tools and filtering the paths they print. A
 * tool that cannot be started or takes too long yields an empty listing, which ends as null or an
 * empty list, so dependent tests can be skipped instead of failing.
 */
using System.Diagnostics;

namespace Palmstorm.Desktop.Tests.Support;

/// <summary>Real fonts of this machine, found through fontconfig (never checked in): a Latin font without
/// Chinese, a Chinese font and a collection. Null when there is none.</summary>
internal static class SystemFonts
{
    public static string? Latin()
    {
        var chinese = Chinese();
        var path = FontConfig("fc-match", "-f", "%{file}", "sans").Trim();
        // fc-match answers with its closest match even when that covers Chinese or is a
        // collection, so both are ruled out here.
        return path.Length > 0 && File.Exists(path) && !chinese.Contains(path) && !path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ? path : null;
    }

    /// <summary>Files fontconfig says cover Chinese, sorted.</summary>
    public static List<string> Chinese() => Files(FontConfig("fc-list", "-f", "%{file}\n", ":lang=zh"));

    public static string? AnyChinese() => Chinese().FirstOrDefault();

    public static string? Collection() => Files(FontConfig("fc-list", "-f", "%{file}\n", ":")).FirstOrDefault(p => p.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));

    private static List<string> Files(string listing)
    {
        // A collection is listed once per face, hence Distinct; the ordinal sort makes the first
        // pick repeatable.
        var files = listing.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(File.Exists).Distinct().ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private static string FontConfig(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args)
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null)
                return string.Empty;
            // Reading starts before the wait, or a long listing could fill the pipe and stall the
            // tool until the timeout.
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(10_000))
            {
                p.Kill();
                return string.Empty;
            }
            return output.Result;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program is not installed.
            return string.Empty;
        }
    }
}
