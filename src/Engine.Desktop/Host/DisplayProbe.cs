namespace Palmstorm.Engine.Desktop.Host;

/// <summary>What <see cref="DisplayCheck"/> found: whether a window can open, the line to show when it cannot,
/// and the screen's size when the display told it (0 when unknown).</summary>
public readonly record struct DisplayProbe(bool IsReachable, string Message, int ScreenWidth, int ScreenHeight)
{
    public static DisplayProbe Reachable(int screenWidth, int screenHeight) => new(true, string.Empty, screenWidth, screenHeight);

    public static DisplayProbe Unreachable(string message) => new(false, message, 0, 0);
}
