namespace Palmstorm.Engine.Host;

/// <summary>Drives a runtime without a window: every frame is exactly <see cref="FrameLength"/> seconds of real time.</summary>
public sealed class HeadlessHost(GameRuntime runtime, float frameLength = 1f / 60f)
{
    public GameRuntime Runtime { get; } = runtime;

    public float FrameLength { get; } = frameLength;

    public void Step()
    {
        Runtime.Loop.ResetTimings();
        Runtime.Loop.RunFrame(FrameLength);
    }

    /// <summary>One frame of the given real length (a replay's frames keep the lengths they were recorded with).</summary>
    public void StepBy(float realDelta)
    {
        Runtime.Loop.ResetTimings();
        Runtime.Loop.RunFrame(realDelta);
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++)
            Step();
    }

    /// <summary>Steps until the condition holds; false if it did not within maxFrames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps for the given seconds of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameLength - 1e-4f));
}
