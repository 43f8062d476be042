using Palmstorm.Engine.Audio;
using Palmstorm.Engine.Host;

namespace Palmstorm.Game.Ads;

/// <summary>
/// Holds the game still behind a full-screen ad, as a phone does with an app whose window an ad covers: time
/// scale 0 and every playing sound paused, both given back when the ad is gone.
/// </summary>
internal sealed class AdPause
{
    private readonly List<AudioSource> paused = new(16);
    private float savedTimeScale = 1f;

    public bool IsActive { get; private set; }

    public void Begin(GameRuntime runtime)
    {
        if (IsActive)
            return;
        IsActive = true;
        savedTimeScale = runtime.Time.TimeScale;
        runtime.Time.TimeScale = 0f;
        var sources = runtime.Audio.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i].IsPlaying)
            {
                sources[i].Pause();
                paused.Add(sources[i]);
            }
        }
    }

    public void End(GameRuntime runtime)
    {
        if (!IsActive)
            return;
        IsActive = false;
        // Someone who set the time scale while the ad was up (the publisher's resume) has the last word.
        if (runtime.Time.TimeScale == 0f)
            runtime.Time.TimeScale = savedTimeScale;
        for (var i = 0; i < paused.Count; i++)
        {
            if (paused[i].IsAlive)
                paused[i].UnPause();
        }
        paused.Clear();
    }
}
