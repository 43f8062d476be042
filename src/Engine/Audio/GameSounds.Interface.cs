/*
 * Synthesizes the interface and level-end sounds as sample arrays at the sample rate passed in.
 * Each method makes a buffer of fixed length, adds tones or noise to it, and returns it; all but
 * Select first run one filter over the finished mix, so the filter has to stay after the last
 * layer. The jingles place notes through a Sequencer, which counts in beats, while direct
 * AudioSynth calls count in seconds. The methods share no state, so they can run in any order.
 */
namespace Palmstorm.Engine.Audio;

// Buttons, shop and level-end sounds: bright, short and tonal, so they read as interface rather than world.
public static partial class GameSounds
{
    /// <summary>
    /// The gate of a percussive tone equals its decay, so the envelope has all but reached zero
    /// when the gate ends: for 0.05 s the gain there is (0.002 / 0.05) squared, about 0.0016. A
    /// shorter gate would cut the decay off through the 0.01 s release.
    /// </summary>
    private static float[] Click(int sr)
    {
        var b = Buffer(0.1f, sr);
        AudioSynth.AddTone(b, sr, 0f, 0.05f, new Tone { Frequency = 1500f, Sweep = -7f, Envelope = Envelope.Percussive(0.05f) });
        AudioSynth.AddTone(b, sr, 0f, 0.02f, new Tone { Wave = Waveform.Triangle, Frequency = 3000f, Amplitude = 0.3f, Envelope = Envelope.Percussive(0.02f) });
        AudioSynth.AddNoise(b, sr, 0f, 0.008f, 0.25f, Envelope.Percussive(0.008f), 11);
        AudioSynth.Filter(b, sr, FilterMode.LowPass, 7000f, 7000f);
        return b;
    }

    /// <summary>
    /// The second pair of tones starts at 0.045 s, before the first blip ends at 0.06 s, so the two
    /// run together without a gap. The longest tail ends at 0.045 + 0.16 + 0.01 = 0.215 s, inside
    /// the 0.25 s buffer.
    /// </summary>
    private static float[] Select(int sr)
    {
        var b = Buffer(0.25f, sr);
        AudioSynth.AddTone(b, sr, 0f, 0.06f, new Tone { Frequency = 520f, Sweep = 12f, Envelope = Envelope.Percussive(0.06f) });
        AudioSynth.AddTone(b, sr, 0.045f, 0.16f, new Tone { Wave = Waveform.Triangle, Frequency = AudioSynth.MidiToFrequency(88), Amplitude = 0.7f, Envelope = Envelope.Percussive(0.16f) });
        AudioSynth.AddTone(b, sr, 0.045f, 0.12f, new Tone { Frequency = AudioSynth.MidiToFrequency(100), Amplitude = 0.2f, Envelope = Envelope.Percussive(0.12f) });
        return b;
    }

    private static float[] Upgrade(int sr)
    {
        var b = Buffer(0.55f, sr);
        int[] notes = [84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++)
        {
            // Only the last note rings on. It starts at 3 * 0.06 = 0.18 s and ends, release
            // included, at 0.54 s, just inside the 0.55 s buffer; another note or a longer decay
            // needs a longer buffer.
            var decay = i == notes.Length - 1 ? 0.35f : 0.12f;
            var f = AudioSynth.MidiToFrequency(notes[i]);
            AudioSynth.AddTone(b, sr, i * 0.06f, decay, new Tone { Wave = Waveform.Square, Duty = 0.25f, Frequency = f, Amplitude = 0.45f, Envelope = Envelope.Percussive(decay) });
            AudioSynth.AddTone(b, sr, i * 0.06f, decay, new Tone { Frequency = f * 2f, Amplitude = 0.25f, Envelope = Envelope.Percussive(decay) });
        }
        AudioSynth.Filter(b, sr, FilterMode.LowPass, 6000f, 6000f);
        return b;
    }

    private static float[] Coins(int sr)
    {
        var b = Buffer(0.7f, sr);
        // Two coins landing: the classic short-then-high blip, the second one a touch quieter.
        for (var c = 0; c < 2; c++)
        {
            var at = c * 0.13f;
            var level = c == 0 ? 0.6f : 0.45f;
            // This envelope holds full level for the gate and then releases, so the blip ends at
            // 0.05 + 0.005 = 0.055 s, exactly where the higher tone starts.
            AudioSynth.AddTone(b, sr, at, 0.05f, new Tone { Wave = Waveform.Square, Frequency = AudioSynth.MidiToFrequency(83), Amplitude = level, Envelope = new Envelope(0.002f, 0f, 1f, 0.005f) });
            AudioSynth.AddTone(b, sr, at + 0.055f, 0.4f, new Tone { Wave = Waveform.Square, Frequency = AudioSynth.MidiToFrequency(88), Amplitude = level, Envelope = Envelope.Percussive(0.4f) });
            AudioSynth.AddTone(b, sr, at + 0.055f, 0.3f, new Tone { Frequency = AudioSynth.MidiToFrequency(100), Amplitude = level * 0.3f, Envelope = Envelope.Percussive(0.3f) });
        }
        AudioSynth.Filter(b, sr, FilterMode.LowPass, 5000f, 5000f);
        return b;
    }

    private static float[] Swoosh(int sr)
    {
        var b = Buffer(0.35f, sr);
        // Attack and decay add up to the 0.3 s gate (0.13 + 0.17) and sustain is zero, so the
        // noise has swelled and died by the time the gate ends and the release has nothing left to
        // fade. Change the three together.
        AudioSynth.AddNoise(b, sr, 0f, 0.3f, 1f, new Envelope(0.13f, 0.17f, 0f, 0.02f), 21);
        AudioSynth.Filter(b, sr, FilterMode.BandPass, 500f, 5000f, resonance: 1.4f);
        return b;
    }

    private static float[] WinJingle(int sr)
    {
        var b = Buffer(1.5f, sr);
        var lead = new Tone { Wave = Waveform.Square, Duty = 0.25f, Amplitude = 0.4f, Envelope = new Envelope(0.005f, 0.06f, 0.6f, 0.06f), Detune = 6f };
        var bell = new Tone { Wave = Waveform.Triangle, Amplitude = 0.5f, Envelope = Envelope.Percussive(0.25f) };
        // At 150 beats a minute a beat lasts 0.4 s, so the run's quarter-beat steps are 0.1 s
        // apart.
        var sequence = new Sequencer(150f, sr);
        Note[] run = [new(0f, 0.22f, 72), new(0.25f, 0.22f, 76), new(0.5f, 0.22f, 79), new(0.75f, 0.22f, 84)];
        sequence.Play(b, run, lead);
        // The same run again with the bell tone, shifted by 12 semitones, so it doubles the lead
        // an octave up.
        sequence.Play(b, run, bell, 12);
        // The chord enters at beat 1.1, which is 0.44 s, and is held for 0.6 s. With the pad's
        // 0.45 s release it ends at 1.49 s, just inside the 1.5 s buffer, so a slower tempo or
        // longer release needs more room.
        Note[] chord = [new(1.1f, 1.5f, 72), new(1.1f, 1.5f, 76), new(1.1f, 1.5f, 79), new(1.1f, 1.5f, 84)];
        var pad = new Tone { Wave = Waveform.Saw, Amplitude = 0.3f, Envelope = new Envelope(0.01f, 0.3f, 0.6f, 0.45f), Detune = 9f, VibratoRate = 5.5f, VibratoDepth = 0.08f };
        sequence.Play(b, chord, pad);
        sequence.Play(b, [new(1.1f, 0.5f, 96, 0.6f), new(1.35f, 0.5f, 91, 0.4f), new(1.6f, 0.6f, 100, 0.35f)], bell);
        AudioSynth.Filter(b, sr, FilterMode.LowPass, 6000f, 2500f);
        return b;
    }

    private static float[] FailJingle(int sr)
    {
        var b = Buffer(1.5f, sr);
        var horn = new Tone { Wave = Waveform.Square, Duty = 0.4f, Amplitude = 0.5f, Envelope = new Envelope(0.01f, 0.08f, 0.7f, 0.08f), Detune = 10f };
        // Beats last 0.5 s here, so the three falling notes start at 0, 0.25 and 0.5 s. The fourth
        // is added in seconds at 0.75 and keeps the same spacing; a new tempo would move the first
        // three but not that one.
        var sequence = new Sequencer(120f, sr);
        sequence.Play(b, [new(0f, 0.42f, 67), new(0.5f, 0.42f, 66), new(1f, 0.42f, 65)], horn);
        // The last note sags and wobbles: the "wah" of a sad trombone.
        AudioSynth.AddTone(b, sr, 0.75f, 0.45f, horn with { Frequency = AudioSynth.MidiToFrequency(64), Sweep = -1.5f, VibratoRate = 6f, VibratoDepth = 0.35f, Envelope = new Envelope(0.01f, 0.1f, 0.8f, 0.2f) });
        AudioSynth.Filter(b, sr, FilterMode.LowPass, 2200f, 700f, resonance: 1.2f);
        return b;
    }

    private static float[] UnlockFanfare(int sr)
    {
        var b = Buffer(1.45f, sr);
        var brass = new Tone { Wave = Waveform.Saw, Amplitude = 0.35f, Envelope = new Envelope(0.015f, 0.1f, 0.7f, 0.35f), Detune = 8f, VibratoRate = 5f, VibratoDepth = 0.06f };
        var sequence = new Sequencer(160f, sr);
        // At 160 beats a minute a beat is 0.375 s. The chord below starts at beat 0.8, or 0.3 s,
        // which is also when the first sparkle sounds, so the two starts must move together.
        sequence.Play(b, [new(0f, 0.2f, 67), new(0.25f, 0.2f, 72), new(0.5f, 0.2f, 76)], brass);
        Note[] chord = [new(0.8f, 1.6f, 60, 0.8f), new(0.8f, 1.6f, 67), new(0.8f, 1.6f, 72), new(0.8f, 1.6f, 76), new(0.8f, 1.6f, 79)];
        sequence.Play(b, chord, brass);
        // Sparkles rising over the held chord.
        var random = new NoiseGenerator(31);
        for (var i = 0; i < 10; i++)
        {
            // The random part spreads the pitch over about an octave, and adding i lifts that
            // range a semitone per step, from a floor of 88 to one of 97. The sparkles therefore
            // climb overall although single steps may fall.
            var f = AudioSynth.MidiToFrequency(88 + (int)(random.NextUnit() * 12) + i);
            AudioSynth.AddTone(b, sr, 0.3f + i * 0.07f, 0.15f, new Tone { Frequency = f, Amplitude = 0.15f, Envelope = Envelope.Percussive(0.15f) });
        }
        AudioSynth.Filter(b, sr, FilterMode.LowPass, 1500f, 5000f, resonance: 1.1f);
        return b;
    }
}
