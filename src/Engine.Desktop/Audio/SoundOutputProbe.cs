namespace Palmstorm.Engine.Desktop.Audio;

/// <summary>
/// Whether this machine has anywhere to send sound. On Linux without a sound card or a sound server, opening the
/// audio device walks every backend and has been seen to hang or crash the process beside a window, so the
/// device is not opened at all then.
/// </summary>
internal static class SoundOutputProbe
{
    public static bool HasOutput()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 })
            return true;
        if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtimeDir
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
