/*
 * Renders the looping sounds of the powers. Each loop method only supplies callbacks; PowerLoop
 * allocates the buffers, runs the callbacks at once, and joins the results into an array of
 * LoopSeconds. The bed callback fills a buffer that runs past the loop end by the crossfade, and
 * the optional events callback fills one that runs past it by the event tail. Callbacks add into
 * the buffer they are given, so a filter or tremolo inside one affects what was added before it
 * and leaves the other buffer alone.
 */
namespace Palmstorm.Engine.Audio;

// The loops a power plays while it is held. Each is a steady bed, crossfaded end into start, plus events
// (crackles, zaps, bubbles) whose tails wrap round to the start, so the loop repeats without a seam.
public static partial class GameSounds
{
    private const float LoopSeconds = 2f;
    /// <summary>
    /// Extra bed rendered past the loop end, which CrossfadeLoop uses to blend the end into the
    /// start. The bed buffer is thus 2.25 s long.
    /// </summary>
    private const float LoopCrossfade = 0.25f;
    /// <summary>
    /// Room for events that begin before the loop end and ring past it. The longest tail added
    /// directly here is a freeze chime, 0.4 s plus 0.01 s release; an event ringing longer than 0.6
    /// s could outrun the buffer if it starts late.
    /// </summary>
    private const float EventTail = 0.6f;

    /// <summary>
    /// Gain is 1 from the first sample until the gate and 0 from there on: with zero attack and
    /// decay Held returns the sustain at once, and zero release returns before any division. Sounds
    /// using it stop dead, so a bed must give a gate that spans its whole buffer.
    /// </summary>
    private static readonly Envelope Steady = new(0f, 0f, 1f, 0f);

    private static float[] FireLoop(int sr) => PowerLoop(sr,
        bed =>
        {
            // Two noise layers with different seeds, so they do not move in step. Each is filtered
            // in its own buffer before it is mixed in, so the second cutoff does not dull the
            // first layer.
            AddFilteredNoise(bed, sr, 1f, 201, FilterMode.LowPass, 1400f, 1f, lfoRate: 0.7f, lfoOctaves: 0.4f);
            AddFilteredNoise(bed, sr, 0.6f, 202, FilterMode.LowPass, 250f, 0.9f);
        },
        events =>
        {
            AudioSynth.AddCrackle(events, sr, 0f, LoopSeconds, 45f, 0.6f, 203);
            // Wood crackles, it does not hiss: keep the clicks out of the top octave.
            AudioSynth.Filter(events, sr, FilterMode.LowPass, 5000f, 5000f);
        });

    private static float[] ElectroLoop(int sr) => PowerLoop(sr,
        bed =>
        {
            // The gate is taken from the buffer, 2.25 s, and not from LoopSeconds. With a 2 s gate
            // the steady tones would be silent in the stretch that the crossfade blends into the
            // start.
            var gate = (float)bed.Length / sr;
            AudioSynth.AddTone(bed, sr, 0f, gate, new Tone { Wave = Waveform.Saw, Frequency = 110f, Detune = 15f, Amplitude = 0.35f, Envelope = Steady });
            AudioSynth.AddTone(bed, sr, 0f, gate, new Tone { Wave = Waveform.Square, Frequency = 55f, Amplitude = 0.2f, Envelope = Steady });
            AudioSynth.Filter(bed, sr, FilterMode.LowPass, 2200f, 2200f);
            AudioSynth.Tremolo(bed, sr, 25f, 0.4f);
        },
        events =>
        {
            var random = new NoiseGenerator(211);
            // Makes 28 zaps (2 * 14) at random times. One that starts near the end spills past 2 s
            // and is wrapped to the start. Time, duty and frequency are drawn in that order from
            // one generator, so an added draw changes the zaps that follow.
            for (var i = 0; i < (int)(LoopSeconds * 14f); i++)
            {
                var at = random.NextUnit() * LoopSeconds;
                AudioSynth.AddTone(events, sr, at, 0.015f, new Tone { Wave = Waveform.Square, Duty = random.Range(0.1f, 0.5f), Frequency = random.Range(300f, 1600f), Amplitude = 0.45f, Envelope = new Envelope(0.001f, 0f, 1f, 0.004f) });
            }
            AudioSynth.AddCrackle(events, sr, 0f, LoopSeconds, 50f, 0.5f, 212);
        });

    private static float[] TelekinesisLoop(int sr) => PowerLoop(sr,
        bed =>
        {
            var gate = (float)bed.Length / sr;
            // The copies made using "with" keep this vibrato and the steady envelope, so the three
            // tones waver alike. Their frequencies, 220, 330 and 440, also fit whole cycles into
            // the 2 s loop.
            var hum = new Tone { Frequency = 220f, VibratoRate = 5f, VibratoDepth = 0.15f, Envelope = Steady };
            AudioSynth.AddTone(bed, sr, 0f, gate, hum);
            AudioSynth.AddTone(bed, sr, 0f, gate, hum with { Frequency = 330f, Amplitude = 0.5f });
            AudioSynth.AddTone(bed, sr, 0f, gate, hum with { Wave = Waveform.Triangle, Frequency = 440f, Amplitude = 0.3f, Detune = 7f });
            AudioSynth.Tremolo(bed, sr, 11f, 0.35f);
        },
        null);

    private static float[] FreezeLoop(int sr) => PowerLoop(sr,
        bed =>
        {
            var gate = (float)bed.Length / sr;
            AddFilteredNoise(bed, sr, 0.18f, 221, FilterMode.HighPass, 4000f, 1f, lfoRate: 0.5f, lfoOctaves: 0.5f);
            // The tones get a buffer of their own so that the tremolo pulses them and leaves the
            // noise already in the bed steady.
            var shimmer = new float[bed.Length];
            AudioSynth.AddTone(shimmer, sr, 0f, gate, new Tone { Frequency = 1047f, Amplitude = 0.15f, Envelope = Steady });
            AudioSynth.AddTone(shimmer, sr, 0f, gate, new Tone { Frequency = 1568f, Amplitude = 0.12f, Envelope = Steady });
            AudioSynth.Tremolo(shimmer, sr, 6f, 0.6f);
            AudioSynth.Mix(bed, shimmer);
        },
        events =>
        {
            var random = new NoiseGenerator(222);
            // Steps of 0.08 to 0.16 s give roughly 13 to 25 chimes a loop. Each pass draws the
            // pitch first and then the step. A chime at 1.9 s rings until 2.31 s, and the part
            // past 2 s lands on the first 0.31 s of the loop.
            for (var t = 0f; t < LoopSeconds; t += random.Range(0.08f, 0.16f))
                AudioSynth.AddTone(events, sr, t, 0.4f, new Tone { Frequency = AudioSynth.MidiToFrequency(91 + (int)(random.NextUnit() * 17)), Amplitude = 0.3f, Envelope = Envelope.Percussive(0.4f) });
        });

    private static float[] StoneLoop(int sr) => PowerLoop(sr,
        bed =>
        {
            AddFilteredNoise(bed, sr, 1f, 231, FilterMode.LowPass, 220f, 1.6f);
            AddFilteredNoise(bed, sr, 0.3f, 232, FilterMode.BandPass, 700f, 1f, lfoRate: 3f, lfoOctaves: 0.6f);
        },
        events =>
        {
            // Four thuds 0.5 s apart fill the 2 s evenly, so the gap from the last one to the
            // first of the next round is also 0.5 s. Keep count times spacing equal to
            // LoopSeconds, or the beat stumbles at the repeat.
            for (var i = 0; i < 4; i++)
                AudioSynth.AddTone(events, sr, i * 0.5f, 0.25f, new Tone { Frequency = 85f, Sweep = -12f, Amplitude = 0.8f, Envelope = Envelope.Percussive(0.25f) });
            AudioSynth.AddCrackle(events, sr, 0f, LoopSeconds, 30f, 0.3f, 233);
            AudioSynth.Filter(events, sr, FilterMode.LowPass, 2000f, 2000f);
        });

    /// <summary>
    /// The noise is kept low at 0.25 while the bubbles, drawn at a rate of 20, play at full level;
    /// WaterLoop reverses that balance.
    /// </summary>
    private static float[] PoisonLoop(int sr) => PowerLoop(sr,
        bed => AddFilteredNoise(bed, sr, 0.25f, 241, FilterMode.BandPass, 2500f, 1.5f),
        events => AddBubbles(events, sr, 0f, LoopSeconds, 20f, 1f, 242));

    private static float[] BlackHoleLoop(int sr) => PowerLoop(sr,
        bed =>
        {
            var gate = (float)bed.Length / sr;
            AddFilteredNoise(bed, sr, 1f, 251, FilterMode.BandPass, 600f, 2f, lfoRate: 1f, lfoOctaves: 1.2f);
            AudioSynth.AddTone(bed, sr, 0f, gate, new Tone { Frequency = 55f, VibratoRate = 0.5f, VibratoDepth = 0.3f, Amplitude = 0.5f, Envelope = Steady });
            AudioSynth.AddTone(bed, sr, 0f, gate, new Tone { Frequency = 110f, Amplitude = 0.25f, Envelope = Steady });
        },
        null);

    private static float[] WaterLoop(int sr) => PowerLoop(sr,
        bed =>
        {
            AddFilteredNoise(bed, sr, 1f, 261, FilterMode.BandPass, 1100f, 0.9f, lfoRate: 7f, lfoOctaves: 0.5f);
            AddFilteredNoise(bed, sr, 0.5f, 262, FilterMode.LowPass, 350f, 0.8f);
        },
        events => AddBubbles(events, sr, 0f, LoopSeconds, 10f, 0.4f, 263));

    private static float[] InflateLoop(int sr) => PowerLoop(sr,
        bed =>
        {
            var gate = (float)bed.Length / sr;
            var wobble = new Tone { Frequency = 200f, VibratoRate = 4f, VibratoDepth = 2f, Amplitude = 0.6f, Envelope = Steady };
            AudioSynth.AddTone(bed, sr, 0f, gate, wobble);
            AudioSynth.AddTone(bed, sr, 0f, gate, wobble with { Wave = Waveform.Triangle, Frequency = 400f, Amplitude = 0.25f });
            AddFilteredNoise(bed, sr, 0.25f, 271, FilterMode.LowPass, 600f, 0.8f);
        },
        events =>
        {
            // Attack and decay fill the 0.3 s gate exactly (0.05 + 0.25), so each puff is already
            // silent when its release would begin. As with the stone thuds, the four must divide
            // the loop evenly.
            for (var i = 0; i < 4; i++)
                AudioSynth.AddTone(events, sr, i * 0.5f, 0.3f, new Tone { Frequency = 300f, Sweep = 12f, Amplitude = 0.4f, Envelope = new Envelope(0.05f, 0.25f, 0f, 0.1f) });
        });

    /// <summary>
    /// Builds one loop from its two callbacks. At 48000 samples a second the bed has 108000
    /// samples, the events 124800 and the result 96000. A null renderEvents means the loop is its
    /// bed alone.
    /// </summary>
    private static float[] PowerLoop(int sr, Action<float[]> renderBed, Action<float[]>? renderEvents)
    {
        var loopLength = AudioSynth.Samples(LoopSeconds, sr);
        var bed = Buffer(LoopSeconds + LoopCrossfade, sr);
        renderBed(bed);
        var loop = AudioSynth.CrossfadeLoop(bed, loopLength);
        if (renderEvents != null)
        {
            var events = Buffer(LoopSeconds + EventTail, sr);
            renderEvents(events);
            // Events join after the bed's crossfade and have their tails folded back instead.
            // Inside the bed they would be faded along with it, and a crackle near the seam would
            // be blurred or lost.
            AudioSynth.Mix(loop, AudioSynth.WrapTail(events, loopLength));
        }
        return loop;
    }

    /// <summary>
    /// Adds a layer of filtered noise to target without touching what is already there. The noise
    /// is made at full level across the whole buffer, filtered, and scaled by amplitude only in the
    /// final mix. With the LFO arguments left at zero the cutoff stays put.
    /// </summary>
    private static void AddFilteredNoise(float[] target, int sr, float amplitude, uint seed, FilterMode mode, float cutoff, float resonance,
        float lfoRate = 0f, float lfoOctaves = 0f)
    {
        var noise = new float[target.Length];
        AudioSynth.AddNoise(noise, sr, 0f, (float)target.Length / sr, 1f, Steady, seed);
        AudioSynth.Filter(noise, sr, mode, cutoff, cutoff, resonance, lfoRate, lfoOctaves);
        AudioSynth.Mix(target, noise, amplitude);
    }
}
