/*
 * Checks the sound synthesis numerically, without any playback. Tones are rendered into plain
 * float arrays and judged by counting zero crossings, by RMS level or by comparing single samples.
 * The loop helpers and the wave file encoder are checked against small inputs whose results can be
 * worked out by hand.
 */
using Palmstorm.Engine.Audio;

namespace Palmstorm.Engine.Tests.Audio;

public sealed class AudioSynthTests
{
    private const int Rate = 22050;

    /// <summary>
    /// Counts sign changes, with zero taken as positive. A tone crosses twice per cycle, so one
    /// second at 220 Hz gives about 440.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0f != s[i] < 0f)
                n++;
        }
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void A_tone_has_its_pitch_and_a_sweep_of_an_octave_doubles_it(Waveform wave)
    {
        var steady = new float[Rate];
        AudioSynth.AddTone(steady, Rate, 0f, 1f, new Tone { Wave = wave, Frequency = 220f, Envelope = new Envelope(0f, 0f, 1f, 0f) });
        Assert.InRange(Crossings(steady), 436, 444);

        var swept = new float[Rate];
        AudioSynth.AddTone(swept, Rate, 0f, 1f, new Tone { Wave = wave, Frequency = 220f, Sweep = 12f, Envelope = new Envelope(0f, 0f, 1f, 0f) });
        var tenth = Rate / 10;
        var start = Crossings(swept.AsSpan(0, tenth));
        var end = Crossings(swept.AsSpan(Rate - tenth));
        // The sweep rises 12 semitones, from 220 to 440 Hz. Each tenth averages over part of the
        // rise, so the ratio is nearer 1.87 than 2.
        Assert.InRange((float)end / start, 1.7f, 2.1f);
    }

    [Theory]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.55f, 0.125f)]
    [InlineData(0.6f, 0f)]
    [InlineData(-0.1f, 0f)]
    public void The_envelope_rises_decays_to_sustain_and_releases_after_the_gate(float t, float expected)
    {
        var envelope = new Envelope(Attack: 0.1f, Decay: 0.1f, Sustain: 0.5f, Release: 0.1f);
        // The release falls with the square of the time left: halfway through, at 0.55, the gain
        // is 0.5 * 0.5 * 0.5 = 0.125, where a straight line would give 0.25.
        Assert.Equal(expected, envelope.Gain(t, gate: 0.5f), 3);
    }

    [Fact]
    public void A_low_pass_keeps_a_low_tone_and_cuts_a_high_one()
    {
        float Through(float frequency)
        {
            var b = new float[Rate / 2];
            AudioSynth.AddTone(b, Rate, 0f, 0.5f, new Tone { Frequency = frequency, Envelope = new Envelope(0f, 0f, 1f, 0f) });
            AudioSynth.Filter(b, Rate, FilterMode.LowPass, 500f, 500f);
            // Only the second half of the buffer is measured, so the filter's settling at the
            // start does not count.
            return AudioSynth.Rms(b.AsSpan(Rate / 4));
        }
        Assert.InRange(Through(100f), 0.6f, 0.75f);
        // 5000 Hz is ten times the cutoff. A first-order filter would still let about 0.07
        // through, so this limit demands a steeper one.
        Assert.InRange(Through(5000f), 0f, 0.02f);
    }

    [Fact]
    public void A_crossfaded_loop_of_a_cut_tone_has_no_jump_at_its_seam()
    {
        // 0.5 s of 103 Hz is 51.5 cycles: cut plainly, the loop would jump from one peak to the other.
        var rendered = new float[Rate * 6 / 10];
        AudioSynth.AddTone(rendered, Rate, 0f, 0.6f, new Tone { Frequency = 103f, Envelope = new Envelope(0f, 0f, 1f, 0f) });
        // The render is 0.1 s longer than the loop, and those 2205 extra samples are the material
        // for the crossfade.
        var loopLength = Rate / 2;
        Assert.True(MathF.Abs(rendered[loopLength - 1] - rendered[loopLength / 2]) > 0f);

        var loop = AudioSynth.CrossfadeLoop(rendered, loopLength);
        // The largest change between neighbouring samples of a unit sine, about 0.029; the seam
        // may exceed it by half.
        var step = 2f * MathF.PI * 103f / Rate;
        Assert.Equal(loopLength, loop.Length);
        Assert.InRange(MathF.Abs(loop[0] - loop[^1]), 0f, step * 1.5f);
    }

    [Fact]
    public void Wrapping_a_tail_keeps_every_sample_and_lands_it_at_the_start()
    {
        var rendered = new float[150];
        for (var i = 0; i < rendered.Length; i++)
            rendered[i] = i;
        // Samples 100 to 149 are added onto 0 to 49, so index 49 holds 198 and index 50 is the
        // first left unchanged.
        var loop = AudioSynth.WrapTail(rendered, 100);
        Assert.Equal(0f + 100f, loop[0]);
        Assert.Equal(49f + 149f, loop[49]);
        Assert.Equal(50f, loop[50]);
    }

    [Fact]
    public void A_wave_file_image_carries_the_clip()
    {
        var clip = new AudioClip("c", [0f, 0.5f, -1f, 1f], 22050);
        var bytes = WaveFile.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        // Four samples of two bytes each make 8 bytes of data, which begin after the 44-byte
        // header.
        Assert.Equal(8, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(WaveFile.HeaderSize + 8, bytes.Length);
        Assert.Equal((short)16384, BitConverter.ToInt16(bytes, 46));
        // Full scale is 32767 in both directions, so -1 becomes -32767 and not -32768.
        Assert.Equal(-short.MaxValue, BitConverter.ToInt16(bytes, 48));
    }
}
