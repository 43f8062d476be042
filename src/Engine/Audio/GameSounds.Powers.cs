/*
 * Renders the one-shot clips for the power taps, the grunt and the blast. The recipe table names
 * these methods, and Render then normalises each result to PeakLevel and fades its ends, so
 * amplitudes here set only the balance between layers. Each method fills a new buffer with tones,
 * noise and crackle and returns it; no state is shared, which lets Synthesize run them in
 * parallel. A filter works on the whole buffer it is given, so a layer that needs its own filter
 * is built in a second buffer and mixed in.
 */
namespace Palmstorm.Engine.Audio;

// One tap sound per power, plus the enemy's grunt and the barrel blast: world sounds, built from noise and sweeps.
public static partial class GameSounds
{
    private static float[] Grunt(int sr)
    {
        var b = Buffer(0.4f, sr);
        // A sweep of -6 semitones is half an octave down, so the pitch falls from 150 Hz to about
        // 106 Hz over the note.
        AudioSynth.AddTone(b, sr, 0f, 0.28f, new Tone { Wave = Waveform.Saw, Frequency = 150f, Sweep = -6f, VibratoRate = 22f, VibratoDepth = 0.6f, Envelope = new Envelope(0.02f, 0.2f, 0.3f, 0.08f) });
        AudioSynth.Filter(b, sr, FilterMode.BandPass, 900f, 500f, resonance: 2.5f);
        return b;
    }

    private static float[] Explosion(int sr)
    {
        var b = Buffer(1.3f, sr);
        // The noise gets its own buffer so that the closing low-pass does not also dull the boom
        // and the crackle added to b.
        var noise = Buffer(1.3f, sr);
        AudioSynth.AddNoise(noise, sr, 0f, 1.15f, 1f, Envelope.Percussive(1.15f, 0.004f), 41);
        AudioSynth.Filter(noise, sr, FilterMode.LowPass, 5000f, 120f, resonance: 0.9f);
        AudioSynth.Mix(b, noise);
        // A sweep of -24 semitones is two octaves down: 110 Hz falls to 27.5 Hz.
        AudioSynth.AddTone(b, sr, 0f, 0.45f, new Tone { Frequency = 110f, Sweep = -24f, Envelope = Envelope.Percussive(0.45f) });
        AudioSynth.AddCrackle(b, sr, 0.1f, 0.8f, 40f, 0.35f, 42);
        // Clipping comes last so that it shapes the sum of the three layers; clipping each layer
        // alone would give a different sound.
        AudioSynth.SoftClip(b, 2f);
        return b;
    }

    private static float[] Electro(int sr)
    {
        var b = Buffer(0.5f, sr);
        // One generator supplies the duty, the pitch and then the step to the next burst, in that
        // order. Adding, removing or reordering a draw changes every later burst.
        var random = new NoiseGenerator(51);
        // A run of tiny square bursts at jumping pitches: the stutter of an arc.
        for (var t = 0f; t < 0.42f; t += random.Range(0.012f, 0.03f))
        {
            // The level falls in a straight line from 0.5. The divisor 0.45 lies beyond the loop's
            // limit of 0.42, so the level stays above zero: near t = 0.42 it is still about 0.03.
            var level = 0.5f * (1f - t / 0.45f);
            AudioSynth.AddTone(b, sr, t, 0.018f, new Tone { Wave = Waveform.Square, Duty = random.Range(0.1f, 0.5f), Frequency = random.Range(250f, 1400f), Amplitude = level, Envelope = new Envelope(0.001f, 0f, 1f, 0.004f) });
        }
        AudioSynth.AddTone(b, sr, 0f, 0.4f, new Tone { Wave = Waveform.Noise, Frequency = 3500f, Amplitude = 0.35f, Envelope = Envelope.Percussive(0.4f), Seed = 52 });
        AudioSynth.AddCrackle(b, sr, 0f, 0.4f, 60f, 0.5f, 53);
        // All the layers are meant to lose their lows, so the filter runs on the finished mix and
        // no second buffer is needed.
        AudioSynth.Filter(b, sr, FilterMode.HighPass, 180f, 180f);
        return b;
    }

    private static float[] Inflate(int sr)
    {
        var b = Buffer(0.75f, sr);
        // Rising 19 semitones takes the pitch from 170 Hz to about 509 Hz, the stretch of the
        // rubber.
        var rubber = new Tone { Frequency = 170f, Sweep = 19f, VibratoRate = 9f, VibratoDepth = 0.5f, Envelope = new Envelope(0.03f, 0f, 1f, 0.08f) };
        AudioSynth.AddTone(b, sr, 0f, 0.55f, rubber);
        // Copying the tone keeps sweep, vibrato and envelope the same, so this layer stays exactly
        // one octave above the first all the way up.
        AudioSynth.AddTone(b, sr, 0f, 0.55f, rubber with { Wave = Waveform.Triangle, Frequency = 340f, Amplitude = 0.35f });
        // The closing pop starts at 0.6 s, after the stretch's gate ends at 0.55 s; if the stretch
        // is lengthened, this tone and the noise below must move with it.
        AudioSynth.AddTone(b, sr, 0.6f, 0.05f, new Tone { Frequency = 1300f, Sweep = -14f, Amplitude = 0.7f, Envelope = Envelope.Percussive(0.05f) });
        AudioSynth.AddNoise(b, sr, 0.6f, 0.03f, 0.4f, Envelope.Percussive(0.03f), 61);
        return b;
    }

    private static float[] Fire(int sr)
    {
        var b = Buffer(0.75f, sr);
        var roar = Buffer(0.75f, sr);
        AudioSynth.AddNoise(roar, sr, 0f, 0.55f, 1f, new Envelope(0.04f, 0.35f, 0.35f, 0.15f), 71);
        AudioSynth.Filter(roar, sr, FilterMode.LowPass, 2500f, 500f, resonance: 1.1f);
        AudioSynth.Mix(b, roar);
        // The crackle is added after the roar has been filtered and mixed, so it keeps its high
        // frequencies.
        AudioSynth.AddCrackle(b, sr, 0.02f, 0.6f, 70f, 0.5f, 72);
        return b;
    }

    private static float[] Freeze(int sr)
    {
        var b = Buffer(0.85f, sr);
        // These MIDI notes form a C major chord from G6 up to C8. They start 35 ms apart, so the
        // last begins at 0.14 s and its 0.55 s gate ends at 0.69 s, inside the 0.85 s buffer.
        int[] crystal = [91, 96, 100, 103, 108];
        for (var i = 0; i < crystal.Length; i++)
            AudioSynth.AddTone(b, sr, i * 0.035f, 0.55f, new Tone { Frequency = AudioSynth.MidiToFrequency(crystal[i]), Amplitude = 0.3f, Envelope = Envelope.Percussive(0.55f), VibratoRate = 7f, VibratoDepth = 0.05f });
        var frost = Buffer(0.85f, sr);
        AudioSynth.AddNoise(frost, sr, 0f, 0.55f, 0.35f, new Envelope(0.01f, 0.5f, 0f, 0.1f), 81);
        AudioSynth.Filter(frost, sr, FilterMode.HighPass, 6000f, 2500f, resonance: 1.3f);
        AudioSynth.Mix(b, frost);
        // The tremolo runs after the mix so that chimes and frost pulse together.
        AudioSynth.Tremolo(b, sr, 14f, 0.3f);
        return b;
    }

    private static float[] BlackHole(int sr)
    {
        var b = Buffer(1.2f, sr);
        var wind = Buffer(1.2f, sr);
        AudioSynth.AddNoise(wind, sr, 0f, 0.8f, 1f, new Envelope(0.3f, 0.5f, 0.4f, 0.35f), 91);
        AudioSynth.Filter(wind, sr, FilterMode.LowPass, 3000f, 200f, resonance: 3f, lfoRate: 5f, lfoOctaves: 0.5f);
        AudioSynth.Mix(b, wind);
        // Falling 26 semitones takes the tone from 240 Hz to about 53 Hz beneath the wind.
        AudioSynth.AddTone(b, sr, 0f, 0.85f, new Tone { Frequency = 240f, Sweep = -26f, Amplitude = 0.5f, Envelope = Envelope.Pad(0.2f, 0.3f) });
        return b;
    }

    private static float[] Poison(int sr)
    {
        var b = Buffer(0.7f, sr);
        // 0.55 s at 18 a second is 9.9, which AddBubbles cuts down to 9 bubbles.
        AddBubbles(b, sr, 0f, 0.55f, 18f, 1f, 101);
        var hiss = Buffer(0.7f, sr);
        AudioSynth.AddNoise(hiss, sr, 0f, 0.45f, 0.5f, new Envelope(0.05f, 0.35f, 0.2f, 0.15f), 102);
        AudioSynth.Filter(hiss, sr, FilterMode.BandPass, 3000f, 2000f, resonance: 1.5f);
        AudioSynth.Mix(b, hiss);
        return b;
    }

    private static float[] Stone(int sr)
    {
        var b = Buffer(0.45f, sr);
        AudioSynth.AddTone(b, sr, 0f, 0.3f, new Tone { Frequency = 95f, Sweep = -12f, Envelope = Envelope.Percussive(0.3f) });
        var grit = Buffer(0.45f, sr);
        AudioSynth.AddNoise(grit, sr, 0f, 0.14f, 1f, Envelope.Percussive(0.14f), 111);
        // Here the crackle goes in before the low-pass, so it is muffled along with the noise,
        // unlike the bright crackle of Fire and Explosion.
        AudioSynth.AddCrackle(grit, sr, 0f, 0.12f, 120f, 0.6f, 112);
        AudioSynth.Filter(grit, sr, FilterMode.LowPass, 1200f, 300f);
        AudioSynth.Mix(b, grit, 0.9f);
        AudioSynth.SoftClip(b, 1.8f);
        return b;
    }

    private static float[] Telekinesis(int sr)
    {
        var b = Buffer(0.75f, sr);
        // The three layers start at 220, 330 and 440 Hz, a root, fifth and octave. They share one
        // sweep in semitones, so those ratios hold while the pitch rises.
        var hum = new Tone { Frequency = 220f, Sweep = 4f, VibratoRate = 5f, VibratoDepth = 0.15f, Envelope = new Envelope(0.12f, 0f, 1f, 0.2f) };
        AudioSynth.AddTone(b, sr, 0f, 0.5f, hum);
        AudioSynth.AddTone(b, sr, 0f, 0.5f, hum with { Frequency = 330f, Amplitude = 0.5f });
        AudioSynth.AddTone(b, sr, 0f, 0.5f, hum with { Wave = Waveform.Triangle, Frequency = 440f, Amplitude = 0.3f, Detune = 7f });
        AudioSynth.Tremolo(b, sr, 11f, 0.35f);
        return b;
    }

    private static float[] Water(int sr)
    {
        var b = Buffer(0.7f, sr);
        var splash = Buffer(0.7f, sr);
        AudioSynth.AddNoise(splash, sr, 0f, 0.5f, 1f, new Envelope(0.01f, 0.4f, 0.25f, 0.15f), 121);
        AudioSynth.Filter(splash, sr, FilterMode.BandPass, 1600f, 600f, resonance: 1.2f, lfoRate: 13f, lfoOctaves: 0.7f);
        AudioSynth.Mix(b, splash);
        // Bubbles are added after the splash is filtered, so its band-pass leaves them alone.
        AddBubbles(b, sr, 0.05f, 0.45f, 10f, 0.5f, 122);
        return b;
    }

    // Bubbles are short sine chirps that rise in pitch as they pop.
    private static void AddBubbles(Span<float> b, int sr, float start, float duration, float perSecond, float amplitude, uint seed)
    {
        var random = new NoiseGenerator(seed);
        // The fraction is dropped, so a duration and rate whose product is below 1 add no bubbles.
        var count = (int)(duration * perSecond);
        for (var i = 0; i < count; i++)
        {
            // Times are drawn independently, so bubbles may overlap and come in no order. The
            // buffer must extend past start + duration to hold the tail of a late one.
            var at = start + random.NextUnit() * duration;
            var f = random.Range(300f, 900f);
            AudioSynth.AddTone(b, sr, at, 0.035f, new Tone { Frequency = f, Sweep = random.Range(7f, 12f), Amplitude = amplitude * random.Range(0.4f, 1f), Envelope = new Envelope(0.003f, 0.03f, 0f, 0.01f) });
        }
    }
}
