namespace Palmstorm.Engine.Desktop.Host;

/// <summary>Raylib crashes natively when it opens a window without a display, so ask first.</summary>
public static class DisplayCheck
{
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string HowToRun = "No display found. Run the game under a virtual display: xvfb-run ./play (or ./play --headless).";
}
