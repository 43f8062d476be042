using System.Collections;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Core;

/// <summary>
/// Runs short routines for code without a routine host of its own: delayed calls in game or real time, a call
/// on the next frame, the sun's recovery after a flash. They run on this object, so they end with its scene.
/// </summary>
public sealed class UsefulMethods : Singleton<UsefulMethods>, IPrewarmed
{
    /// <summary>Intensity at which the recovering sun is left alone.</summary>
    public const float SunRecoveredIntensity = 0.95f;

    private const float SunRecoverySpeed = 5f;

    /// <summary>Calls back once after <paramref name="delay"/> seconds of game time (paused at time scale 0).</summary>
    public void DelayedCall(float delay, Action callback) => Runtime.Routines.CallAfter(this, delay, Call, callback);

    /// <summary>The same with a state argument, so callers need not capture one.</summary>
    public void DelayedCall<TState>(float delay, Action<TState> callback, TState state) =>
        Runtime.Routines.CallAfter(this, delay, callback, state);

    /// <summary>Calls back once after <paramref name="delay"/> seconds of real time.</summary>
    public void DelayedCallRealtime(float delay, Action callback) => Runtime.Routines.CallAfterRealtime(this, delay, Call, callback);

    public void DelayedCallRealtime<TState>(float delay, Action<TState> callback, TState state) =>
        Runtime.Routines.CallAfterRealtime(this, delay, callback, state);

    /// <summary>Calls back at the next frame.</summary>
    public void OneFrameDelay(Action callback) => Runtime.Routines.CallNextFrame(this, Call, callback);

    /// <summary>Maps a value from [from1, to1] to [from2, to2], without clamping.</summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>Brings the light back towards full brightness; stops once it reaches 0.95.</summary>
    public void ResetSunIntensity(Light light) =>
        StartRoutine((freeSunRecoveries.Count > 0 ? freeSunRecoveries.Pop() : new SunRecovery(this)).Begin(light));

    // The calls are pooled routines of this object: a delayed call allocates nothing. A plain callback rides as
    // the state of this one shared delegate.
    private static readonly Action<Action> Call = static callback => callback();

    private readonly Stack<SunRecovery> freeSunRecoveries = new();

    // Its first delayed call comes a moment into the level.
    protected override void Start() => FindInstanceNow();

    // Power resets start recoveries while earlier ones still run: a few are made with the level.
    public void Prewarm()
    {
        while (freeSunRecoveries.Count < 4)
            freeSunRecoveries.Push(new SunRecovery(this));
    }

    /// <summary>One recovery of the sun, a frame at a time; back in the pool once done, so a lightning reset allocates
    /// nothing. One stopped early (this object switched off) is simply never reused.</summary>
    private sealed class SunRecovery(UsefulMethods owner) : IEnumerator
    {
        private Light? light;

        public object? Current => null;

        public SunRecovery Begin(Light light)
        {
            this.light = light;
            return this;
        }

        public bool MoveNext()
        {
            var l = light!;
            if (l.Intensity < SunRecoveredIntensity)
            {
                l.Intensity = MathUtil.Lerp(l.Intensity, 1f, owner.Time.DeltaTime * SunRecoverySpeed);
                return true;
            }
            light = null;
            owner.freeSunRecoveries.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
