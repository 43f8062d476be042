using System.Diagnostics;
using Palmstorm.Engine.Diagnostics;

namespace Palmstorm.Engine.Platform;

/// <summary>Opens web pages in the system browser. Only http and https addresses are opened, and the address
/// is passed as one argument, never through a shell.</summary>
public static class UrlOpener
{
    /// <summary>False (and a log line) when the address is refused or no browser could be started.</summary>
    public static bool Open(string url, Log log, bool launch = true)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"refusing to open '{url}': only http(s) addresses are opened");
            return false;
        }
        log.Info($"opening {uri.AbsoluteUri}");
        if (!launch)
            return true;
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"no browser to open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
