namespace Palmstorm.Engine.Audio;

/// <summary>A mono sound held in memory as float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? render;
    private Lazy<float[]> samples;
    private short[]? pcm16;
    private int sampleCount = -1;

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
        this.render = render;
        samples = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
        Loopable = loopable;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>Always 1: every clip is mono.</summary>
    public int Channels => 1;

    public float[] Samples
    {
        get
        {
            var value = samples.Value;
            sampleCount = value.Length;
            return value;
        }
    }

    /// <summary>True while the samples exist (a clip made from samples always; a rendered one after first use, until
    /// <see cref="ReleaseSamples"/>).</summary>
    public bool IsRendered => samples.IsValueCreated;

    /// <summary>The number of samples; known without the samples once they have been rendered.</summary>
    public int SampleCount => sampleCount >= 0 ? sampleCount : Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleCount / SampleRate;

    /// <summary>
    /// Lets a rendered clip's samples go (and their 16-bit copy) while keeping its length, for a device that never
    /// plays them; the next use of <see cref="Samples"/> renders them again, the same. A clip made from samples keeps them.
    /// </summary>
    public void ReleaseSamples()
    {
        if (render == null || !samples.IsValueCreated)
            return;
        sampleCount = samples.Value.Length;
        samples = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
        pcm16 = null;
    }

    /// <summary>Made to repeat without a seam (its end runs on into its start).</summary>
    public bool Loopable { get; }

    /// <summary>The samples as 16-bit PCM, converted once.</summary>
    public short[] Pcm16
    {
        get
        {
            if (pcm16 != null)
                return pcm16;
            var source = Samples;
            var result = new short[source.Length];
            for (var i = 0; i < result.Length; i++)
                result[i] = (short)MathF.Round(Math.Clamp(source[i], -1f, 1f) * short.MaxValue);
            return pcm16 = result;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
