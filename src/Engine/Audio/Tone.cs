namespace Palmstorm.Engine.Audio;

/// <summary>One oscillator voice: a shape, a pitch (with an optional sweep and vibrato), a level and an envelope.</summary>
public readonly record struct Tone
{
    public Tone()
    {
    }

    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Starting pitch in hertz; for noise, 0 gives white noise.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch change in semitones over the whole note (gate and release), on an exponential curve.</summary>
    public float Sweep { get; init; }

    public float Amplitude { get; init; } = 1f;

    public Envelope Envelope { get; init; } = new(0.005f, 0.1f, 0.7f, 0.1f);

    /// <summary>High share of a square wave's period.</summary>
    public float Duty { get; init; } = 0.5f;

    public float VibratoRate { get; init; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>A second oscillator this many cents above the first (0: none); thickens leads and pads.</summary>
    public float Detune { get; init; }

    public uint Seed { get; init; } = 1;
}
