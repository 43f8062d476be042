namespace Palmstorm.Engine.Audio;

/// <summary>
/// Attack, decay, sustain and release of a note, in seconds (sustain is a level). A note held for a gate time
/// sounds for gate + release; decay and release fall on a curve, which sounds more natural than a straight line.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A strike that dies away: instant-ish attack, no sustain.</summary>
    public static Envelope Percussive(float decay, float attack = 0.002f) => new(attack, decay, 0f, 0.01f);

    /// <summary>Rises, holds at full level, falls.</summary>
    public static Envelope Pad(float attack, float release) => new(attack, 0f, 1f, release);

    /// <summary>Gain at <paramref name="t"/> seconds after the note began, for a note held <paramref name="gate"/> seconds.</summary>
    public float Gain(float t, float gate)
    {
        if (t < 0f)
            return 0f;
        if (t < gate)
            return Held(t);
        if (Release <= 0f)
            return 0f;
        var x = (t - gate) / Release;
        if (x >= 1f)
            return 0f;
        var fall = 1f - x;
        return Held(gate) * fall * fall;
    }

    private float Held(float t)
    {
        if (t < Attack)
            return t / Attack;
        t -= Attack;
        if (t < Decay)
        {
            var fall = 1f - t / Decay;
            return Sustain + (1f - Sustain) * fall * fall;
        }
        return Sustain;
    }
}
