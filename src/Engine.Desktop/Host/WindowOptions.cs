namespace Palmstorm.Engine.Desktop.Host;

/// <summary>How the window host opens and when it stops.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Palmstorm";

    /// <summary>Stop after this many frames; 0 runs until the window closes.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Save frame <see cref="MaxFrames"/> (or the last frame) as a PNG here, then stop.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where F12 screenshots go.</summary>
    public string ScreenshotFolder { get; init; } = ".";

    /// <summary>No frame cap (for measuring).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Wraps the window's input device (a key script); null keeps it as it is.</summary>
    public Func<Palmstorm.Engine.Input.IInputSource, Palmstorm.Engine.Input.IInputSource>? WrapInput { get; init; }

    /// <summary>The real length of each next frame instead of the measured one (a replay's); null measures.</summary>
    public Func<float>? FrameLength { get; init; }
}
