namespace Palmstorm.Engine.Desktop.Host;

/// <summary>Fits a requested window into a screen: one scale for both sides, so the shape stays; never larger
/// than the window library can make, never too small to show anything.</summary>
public static class WindowSize
{
    public const int MinSide = 64;

    /// <summary>X11 windows and GL framebuffers stop well below this; the bound when the screen is unknown.</summary>
    public const int MaxSide = 16384;

    /// <param name="screenWidth">0 when unknown</param>
    /// <param name="screenHeight">0 when unknown</param>
    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var maxWidth = screenWidth > 0 ? Math.Min(screenWidth, MaxSide) : MaxSide;
        var maxHeight = screenHeight > 0 ? Math.Min(screenHeight, MaxSide) : MaxSide;
        var scale = Math.Min(1.0, Math.Min((double)maxWidth / width, (double)maxHeight / height));
        var w = Math.Clamp((int)Math.Round(width * scale), MinSide, Math.Max(MinSide, maxWidth));
        var h = Math.Clamp((int)Math.Round(height * scale), MinSide, Math.Max(MinSide, maxHeight));
        return (w, h);
    }
}
