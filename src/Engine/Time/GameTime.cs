namespace Palmstorm.Engine.Time;

/// <summary>
/// The runtime's clock. Only the host advances it (a real clock in a window, a fixed frame length headless);
/// nothing else reads the wall clock. Scaled values stop at time scale 0; unscaled ones go on.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private double now;
    private double unscaledNow;
    private double fixedNow;
    private double accumulator;
    private float timeScale = 1f;
    private float frameDelta;

    /// <summary>Scaled seconds since the previous frame; the fixed step inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step; 0.02 s.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>0 pauses scaled time: physics, scaled waits and tweens stop; frames still run.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>The game clock: scaled seconds since start (the fixed-step time inside a physics step).</summary>
    public float Now => (float)(InFixedStep ? fixedNow : now);

    /// <summary>Unscaled seconds since start.</summary>
    public float UnscaledNow => (float)unscaledNow;

    public double RealtimeSinceStartup => unscaledNow;

    public float FixedNow => (float)fixedNow;

    public int FrameCount { get; private set; }

    /// <summary>Frames per second the window host aims for; -1 for no cap.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>A longer frame is cut to this many seconds, so a stall does not spiral into catch-up steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public bool InFixedStep { get; private set; }

    /// <summary>Between the start and the end of a frame (routines tell "this frame" from "the next" by it).</summary>
    internal bool InFrame { get; private set; }

    /// <summary>Starts a frame of the given real length; returns how many physics steps it owes.</summary>
    internal int BeginFrame(float realDelta)
    {
        InFrame = true;
        var real = MathF.Max(0f, realDelta);
        UnscaledDeltaTime = real;
        unscaledNow += real;
        var clamped = MathF.Min(real, MaximumDeltaTime);
        frameDelta = clamped * timeScale;
        now += frameDelta;
        accumulator += frameDelta;
        var steps = 0;
        var step = (double)FixedDeltaTime;
        // A small epsilon so 0.02 s frames give exactly one step despite binary rounding.
        while (accumulator + 1e-9 >= step && steps < 8)
        {
            accumulator -= step;
            steps++;
        }
        if (steps == 8)
            accumulator = Math.Min(accumulator, step);
        return steps;
    }

    internal void BeginFixedStep()
    {
        fixedNow += FixedDeltaTime;
        InFixedStep = true;
    }

    internal void EndFixedStep() => InFixedStep = false;

    internal void EndFrame()
    {
        FrameCount++;
        InFrame = false;
    }
}
