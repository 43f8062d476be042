namespace Palmstorm.Engine.Audio;

/// <summary>Plays lists of notes with a tone as the instrument, at a tempo, into a buffer.</summary>
public sealed class Sequencer(float beatsPerMinute, int sampleRate)
{
    public float BeatsPerMinute { get; } = beatsPerMinute;

    public int SampleRate { get; } = sampleRate;

    public float SecondsPerBeat => 60f / BeatsPerMinute;

    /// <summary>Samples in the given number of beats.</summary>
    public int SamplesFor(float beats) => AudioSynth.Samples(beats * SecondsPerBeat, SampleRate);

    /// <summary>Adds each note, pitched from the instrument's tone, shifted by <paramref name="transpose"/> semitones.</summary>
    public void Play(Span<float> buffer, ReadOnlySpan<Note> notes, in Tone instrument, int transpose = 0)
    {
        var spb = SecondsPerBeat;
        for (var i = 0; i < notes.Length; i++)
        {
            var n = notes[i];
            var tone = instrument with
            {
                Frequency = AudioSynth.MidiToFrequency(n.Midi + transpose),
                Amplitude = instrument.Amplitude * n.Velocity,
                Seed = instrument.Seed + (uint)i * 7919u,
            };
            AudioSynth.AddTone(buffer, SampleRate, n.Beat * spb, n.Beats * spb, tone);
        }
    }
}
