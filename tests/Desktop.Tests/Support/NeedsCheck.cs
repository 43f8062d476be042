/*
 * Turns the needs declared on a test into a skip reason: the fact and theory attributes put the
 * result in Skip, so null lets the test run and a text skips it.
 */
namespace Palmstorm.Desktop.Tests.Support;

internal static class NeedsCheck
{
    public static string? Missing(Needs needs)
    {
        var missing = new List<string>();
        if (needs.HasFlag(Needs.LatinFont) && SystemFonts.Latin() == null)
            missing.Add("a font without Chinese (fc-match sans, e.g. fonts-dejavu-core)");
        if (needs.HasFlag(Needs.ChineseFont) && SystemFonts.AnyChinese() == null)
            missing.Add("a Chinese font (fc-list :lang=zh, e.g. fonts-wqy-microhei)");
        if (needs.HasFlag(Needs.FontCollection) && SystemFonts.Collection() == null)
            missing.Add("a font collection (.ttc, e.g. fonts-wqy-microhei)");
        if (needs.HasFlag(Needs.Xvfb) && !(GameProcess.OnPath("xvfb-run") && GameProcess.OnPath("Xvfb")))
            missing.Add("xvfb-run (package xvfb)");
        // Each absent need adds its own phrase, so one message names them together.
        return missing.Count == 0 ? null : "needs " + string.Join(" and ", missing);
    }
}
