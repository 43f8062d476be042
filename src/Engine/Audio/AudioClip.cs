namespace Palmstorm.Engine.Audio;

/// <summary>A mono sound held in memory as float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> samples;
    private short[]? pcm16;

    public AudioClip(string name, float[] samples, int sampleRate, bool loopable = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        this.samples = new Lazy<float[]>(samples);
        SampleRate = sampleRate;
        Loopable = loopable;
    }

    /// <summary>
    /// A clip whose samples are rendered on first use (once, whichever thread asks first), so content can name it
    /// before it exists. The render must give the same samples every time.
    /// </summary>
    public AudioClip(string name, Func<float[]> render, int sampleRate, bool loopable = false)
    {
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        samples = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
        Loopable = loopable;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>Always 1: every clip is mono.</summary>
    public int Channels => 1;

    public float[] Samples => samples.Value;

    /// <summary>True once the samples exist (a clip made from samples always; a rendered one after first use).</summary>
    public bool IsRendered => samples.IsValueCreated;

    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Made to repeat without a seam (its end runs on into its start).</summary>
    public bool Loopable { get; }

    /// <summary>The samples as 16-bit PCM, converted once.</summary>
    public short[] Pcm16
    {
        get
        {
            if (pcm16 != null)
                return pcm16;
            var result = new short[Samples.Length];
            for (var i = 0; i < result.Length; i++)
                result[i] = (short)MathF.Round(Math.Clamp(Samples[i], -1f, 1f) * short.MaxValue);
            return pcm16 = result;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
