namespace Palmstorm.Desktop.Tests.Support;

/// <summary>An X display number nothing serves: no socket file, no lock file, no abstract socket.</summary>
internal static class FreeDisplay
{
    public static string Find()
    {
        var unix = File.Exists("/proc/net/unix") ? File.ReadAllText("/proc/net/unix") : string.Empty;
        for (var n = 99; n < 1000; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock") && !unix.Contains($"/tmp/.X11-unix/X{n}\n", StringComparison.Ordinal))
                return $":{n}";
        }
        throw new InvalidOperationException("no free X display number between 99 and 999");
    }
}
