namespace Palmstorm.Engine.Audio;

/// <summary>
/// Building blocks for synthesised clips: oscillators, noise, filters, mixing, fades and seamless loops.
/// Everything works on float buffers at a given sample rate and adds into them, so layers stack.
/// </summary>
public static class AudioSynth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>Samples for the given seconds at the rate.</summary>
    public static int Samples(float seconds, int sampleRate) => (int)MathF.Round(seconds * sampleRate);

    public static float MidiToFrequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Adds a tone that starts at <paramref name="start"/> seconds and is held <paramref name="gate"/> seconds (then released).</summary>
    public static void AddTone(Span<float> buffer, int sampleRate, float start, float gate, in Tone tone)
    {
        var total = gate + tone.Envelope.Release;
        var first = Math.Max(0, Samples(start, sampleRate));
        var last = Math.Min(buffer.Length, Samples(start + total, sampleRate));
        if (last <= first)
            return;
        var noise = new NoiseGenerator(tone.Seed);
        var dtime = 1f / sampleRate;
        var phase = 0f;
        var phase2 = 0.37f;
        var held = noise.Next();
        var detune = tone.Detune != 0f ? MathF.Pow(2f, tone.Detune / 1200f) : 0f;
        var sweepPerSecond = total > 0f ? tone.Sweep / 12f / total : 0f;
        // An exponential sweep is a constant ratio per sample: no power function in the loop.
        var sweepRatio = MathF.Pow(2f, sweepPerSecond * dtime);
        var baseStep = tone.Frequency * dtime;
        var vibrato = tone.VibratoDepth != 0f;
        for (var i = first; i < last; i++)
        {
            var t = (i - first) * dtime;
            var gain = tone.Envelope.Gain(t, gate) * tone.Amplitude;
            var step = baseStep;
            if (vibrato)
                step *= MathF.Pow(2f, tone.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * tone.VibratoRate * t));
            baseStep *= sweepRatio;
            float sample;
            if (tone.Wave == Waveform.Noise)
            {
                if (tone.Frequency <= 0f)
                    sample = noise.Next();
                else
                {
                    phase += step;
                    if (phase >= 1f)
                    {
                        phase -= MathF.Floor(phase);
                        held = noise.Next();
                    }
                    sample = held;
                }
            }
            else
            {
                sample = Oscillator(tone.Wave, phase, step, tone.Duty);
                phase = Wrap(phase + step);
                if (detune != 0f)
                {
                    sample = 0.5f * (sample + Oscillator(tone.Wave, phase2, step * detune, tone.Duty));
                    phase2 = Wrap(phase2 + step * detune);
                }
            }
            buffer[i] += sample * gain;
        }
    }

    /// <summary>Adds white noise under an envelope, from <paramref name="start"/>, held <paramref name="gate"/> seconds.</summary>
    public static void AddNoise(Span<float> buffer, int sampleRate, float start, float gate, float amplitude, Envelope envelope, uint seed) =>
        AddTone(buffer, sampleRate, start, gate, new Tone { Wave = Waveform.Noise, Frequency = 0f, Amplitude = amplitude, Envelope = envelope, Seed = seed });

    /// <summary>Adds random short clicks (fire crackle, electric sparks): <paramref name="perSecond"/> on average.</summary>
    public static void AddCrackle(Span<float> buffer, int sampleRate, float start, float duration, float perSecond, float amplitude, uint seed)
    {
        var random = new NoiseGenerator(seed);
        var count = (int)(duration * perSecond);
        for (var c = 0; c < count; c++)
        {
            var at = start + random.NextUnit() * duration;
            var level = amplitude * random.Range(0.3f, 1f);
            var length = Samples(random.Range(0.001f, 0.006f), sampleRate);
            var first = Samples(at, sampleRate);
            for (var i = 0; i < length && first + i < buffer.Length; i++)
            {
                if (first + i < 0)
                    continue;
                var fall = 1f - (float)i / length;
                buffer[first + i] += random.Next() * level * fall * fall;
            }
        }
    }

    /// <summary>
    /// A resonant filter (state-variable, stable at any setting) whose cutoff moves exponentially from
    /// <paramref name="cutoffStart"/> to <paramref name="cutoffEnd"/> over the buffer, times an optional wobble
    /// of <paramref name="lfoOctaves"/> at <paramref name="lfoRate"/> hertz.
    /// </summary>
    public static void Filter(Span<float> buffer, int sampleRate, FilterMode mode, float cutoffStart, float cutoffEnd,
        float resonance = 0.7071f, float lfoRate = 0f, float lfoOctaves = 0f)
    {
        if (buffer.Length == 0)
            return;
        var k = 1f / MathF.Max(0.1f, resonance);
        float ic1 = 0f, ic2 = 0f, a1 = 0f, a2 = 0f, a3 = 0f;
        var nyquistGuard = sampleRate * 0.45f;
        var ratio = MathF.Log2(MathF.Max(1f, cutoffEnd) / MathF.Max(1f, cutoffStart));
        for (var i = 0; i < buffer.Length; i++)
        {
            // The coefficients cost a tangent; recomputing them every 16 samples is smooth enough for sweeps.
            if ((i & 15) == 0)
            {
                var x = (float)i / buffer.Length;
                var octaves = ratio * x;
                if (lfoOctaves != 0f)
                    octaves += lfoOctaves * MathF.Sin(2f * MathF.PI * lfoRate * i / sampleRate);
                var cutoff = Math.Clamp(cutoffStart * MathF.Pow(2f, octaves), 10f, nyquistGuard);
                var g = MathF.Tan(MathF.PI * cutoff / sampleRate);
                a1 = 1f / (1f + g * (g + k));
                a2 = g * a1;
                a3 = g * a2;
            }
            var v0 = buffer[i];
            var v3 = v0 - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            buffer[i] = mode switch
            {
                FilterMode.LowPass => v2,
                FilterMode.HighPass => v0 - k * v1 - v2,
                _ => v1,
            };
        }
    }

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/> from <paramref name="offset"/>.</summary>
    public static void Mix(Span<float> target, ReadOnlySpan<float> source, float gain = 1f, int offset = 0)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if (j >= target.Length)
                break;
            if (j >= 0)
                target[j] += source[i] * gain;
        }
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.8f)
    {
        var max = Peak(buffer);
        if (max < 1e-6f)
            return;
        var scale = peak / max;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= scale;
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        var max = 0f;
        for (var i = 0; i < buffer.Length; i++)
            max = MathF.Max(max, MathF.Abs(buffer[i]));
        return max;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0)
            return 0f;
        double sum = 0;
        for (var i = 0; i < buffer.Length; i++)
            sum += buffer[i] * buffer[i];
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Raised-cosine fades at both ends, so a clip never starts or stops with a click.</summary>
    public static void Fade(Span<float> buffer, int sampleRate, float fadeIn, float fadeOut)
    {
        var inSamples = Math.Min(buffer.Length, Samples(fadeIn, sampleRate));
        for (var i = 0; i < inSamples; i++)
            buffer[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / inSamples);
        var outSamples = Math.Min(buffer.Length, Samples(fadeOut, sampleRate));
        for (var i = 0; i < outSamples; i++)
            buffer[buffer.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / outSamples);
    }

    /// <summary>Gently rounds peaks (tanh), gluing layers together before normalising.</summary>
    public static void SoftClip(Span<float> buffer, float drive = 1.5f)
    {
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Multiplies by 1 - depth/2 + depth/2·sin: a level wobble.</summary>
    public static void Tremolo(Span<float> buffer, int sampleRate, float rate, float depth)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= 1f - depth * 0.5f * (1f + MathF.Sin(2f * MathF.PI * rate * i / sampleRate));
    }

    /// <summary>
    /// A loop of <paramref name="loopLength"/> samples from a longer rendering: the part past the loop end is
    /// crossfaded (equal power) into the start, so the end runs on into the start without a seam. Suits steady
    /// sounds (noise beds, hums); sounds made of events should use <see cref="WrapTail"/>.
    /// </summary>
    public static float[] CrossfadeLoop(ReadOnlySpan<float> rendered, int loopLength)
    {
        var fade = Math.Min(rendered.Length - loopLength, loopLength);
        if (fade < 0)
            throw new ArgumentException("the rendering must be at least as long as the loop", nameof(rendered));
        var loop = rendered[..loopLength].ToArray();
        for (var i = 0; i < fade; i++)
        {
            var x = (i + 0.5f) / fade;
            loop[i] = loop[i] * MathF.Sin(0.5f * MathF.PI * x) + rendered[loopLength + i] * MathF.Cos(0.5f * MathF.PI * x);
        }
        return loop;
    }

    /// <summary>A loop of <paramref name="loopLength"/> samples where whatever rings past the end (note tails) is added back at the start, as the next round would hear it.</summary>
    public static float[] WrapTail(ReadOnlySpan<float> rendered, int loopLength)
    {
        var loop = new float[loopLength];
        for (var i = 0; i < rendered.Length; i++)
            loop[i % loopLength] += rendered[i];
        return loop;
    }

    private static float Oscillator(Waveform wave, float phase, float step, float duty)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * phase);
            case Waveform.Triangle:
                return 4f * MathF.Abs(phase - 0.5f) - 1f;
            case Waveform.Saw:
                return 2f * phase - 1f - PolyBlep(phase, step);
            case Waveform.Square:
                var square = phase < duty ? 1f : -1f;
                return square + PolyBlep(phase, step) - PolyBlep(Wrap(phase + 1f - duty), step);
            default:
                return 0f;
        }
    }

    // Smooths the jumps of saw and square waves so high notes do not alias into harsh whistles.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
            return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static float Wrap(float phase) => phase - MathF.Floor(phase);
}
