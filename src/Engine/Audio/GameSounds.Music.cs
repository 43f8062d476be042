/*
 * Renders the music loop. BackgroundMusic gives each of four parts its own buffer, two beats
 * longer than the loop, and the Render methods fill them in parallel, placing notes in beats
 * through one shared Sequencer. The tails are then folded back to the start, the parts are mixed
 * at their own levels, the lead's echo is added, and the sum is soft-clipped last. The chord
 * tables and the melody are shared, read-only data; the tables repeat every four bars, while the
 * melody spans the whole loop.
 */
namespace Palmstorm.Engine.Audio;

// The background track: eight bars at 124 beats a minute (about 15.5 s) over C, G, Am, F twice, with drums,
// a pumping bass, off-beat chord stabs and a lead (a phrase and its answer) with an echo. Note tails and echoes
// wrap round, so the loop has no seam.
public static partial class GameSounds
{
    private const float MusicTempo = 124f;
    private const int MusicBars = 8;
    private const int MusicBeats = MusicBars * 4;

    /// <summary>
    /// Bass root of each bar as a MIDI note, indexed by bar % 4. Entry i must belong to the same
    /// chord as ChordVoicings[i], or bass and stabs clash.
    /// </summary>
    private static readonly int[] ChordRoots = [36, 43, 45, 41];

    /// <summary>
    /// The chords are inverted to stay between notes 59 and 69, so going from one to the next moves
    /// each voice by only a few semitones.
    /// </summary>
    private static readonly int[][] ChordVoicings =
    [
        [60, 64, 67],
        [59, 62, 67],
        [60, 64, 69],
        [60, 65, 69],
    ];

    /// <summary>
    /// Start and length in beats, then the MIDI note and an optional level. Starts must stay below
    /// MusicBeats (32); the last note begins at 31.5 and is held to 31.95.
    /// </summary>
    private static readonly Note[] Melody =
    [
        new(0f, 0.9f, 76), new(1f, 0.45f, 79), new(1.5f, 0.45f, 81), new(2f, 0.9f, 79), new(3f, 0.45f, 76), new(3.5f, 0.45f, 74),
        new(4f, 0.9f, 74), new(5f, 0.45f, 71), new(5.5f, 0.45f, 74), new(6f, 1.4f, 79), new(7.5f, 0.45f, 81),
        new(8f, 0.9f, 84), new(9f, 0.45f, 81), new(9.5f, 0.45f, 79), new(10f, 0.9f, 76), new(11f, 0.45f, 81), new(11.5f, 0.45f, 79),
        new(12f, 0.9f, 77), new(13f, 0.45f, 81), new(13.5f, 0.45f, 79), new(14f, 0.9f, 76), new(15f, 0.45f, 74), new(15.5f, 0.4f, 72, 0.8f),
        new(16f, 0.45f, 79), new(16.5f, 0.45f, 81), new(17f, 0.9f, 84), new(18f, 0.45f, 81), new(18.5f, 0.45f, 79), new(19f, 0.9f, 76),
        new(20f, 0.45f, 74), new(20.5f, 0.45f, 76), new(21f, 0.9f, 79), new(22f, 0.9f, 86), new(23f, 0.45f, 83), new(23.5f, 0.45f, 81),
        new(24f, 1.4f, 81), new(25.5f, 0.45f, 79), new(26f, 0.45f, 76), new(26.5f, 0.45f, 79), new(27f, 0.9f, 81),
        new(28f, 0.9f, 84), new(29f, 0.45f, 81), new(29.5f, 0.45f, 77), new(30f, 1.4f, 79), new(31.5f, 0.45f, 74, 0.8f),
    ];

    private static float[] BackgroundMusic(int sr)
    {
        var sequence = new Sequencer(MusicTempo, sr);
        var loopLength = sequence.SamplesFor(MusicBeats);
        // Two more beats, about 0.97 s, leave room for tails. The last lead note is released at
        // beat 31.95 and fades for 0.12 s, so about 0.1 s of it passes the loop end.
        var renderLength = loopLength + sequence.SamplesFor(2f);
        // Each parallel render writes to its own buffer only, and Parallel.Invoke returns once all
        // four are done, so the mix below reads finished parts. A new part needs a buffer of its
        // own too.
        var drums = new float[renderLength];
        var bass = new float[renderLength];
        var chords = new float[renderLength];
        var lead = new float[renderLength];
        // The parts are independent until the mix, and the track is the longest clip: render them side by side.
        Parallel.Invoke(
            () => RenderDrums(drums, sequence),
            () => RenderBass(bass, sequence),
            () => RenderChords(chords, sequence),
            () => RenderLead(lead, sequence));

        var mix = new float[loopLength];
        AudioSynth.Mix(mix, AudioSynth.WrapTail(drums, loopLength));
        AudioSynth.Mix(mix, AudioSynth.WrapTail(bass, loopLength), 0.55f);
        AudioSynth.Mix(mix, AudioSynth.WrapTail(chords, loopLength), 0.4f);
        // Kept in a variable because the echo reads it again. Reading the echo from the mix
        // instead would repeat the drums and feed echoes into later echoes.
        var leadLoop = AudioSynth.WrapTail(lead, loopLength);
        AudioSynth.Mix(mix, leadLoop, 0.45f);
        // A dotted-eighth echo of the lead, read round the loop so it also carries over the seam.
        var delay = sequence.SamplesFor(0.75f);
        // The echo comes 0.75 beat (about 0.36 s) later at 0.3 of the lead's mix level of 0.45, so
        // 0.135. The modulo carries it over the seam: the last sample, loopLength - 1, lands on
        // delay - 1.
        for (var i = 0; i < loopLength; i++)
            mix[(i + delay) % loopLength] += leadLoop[i] * 0.45f * 0.3f;
        AudioSynth.SoftClip(mix, 1.2f);
        return mix;
    }

    /// <summary>
    /// Kicks, hats and snare have separate buffers because hats and snare each get their own
    /// filter, which must run before the three are mixed.
    /// </summary>
    private static void RenderDrums(float[] drums, Sequencer sequence)
    {
        var sr = sequence.SampleRate;
        var spb = sequence.SecondsPerBeat;
        var kicks = new float[drums.Length];
        var hats = new float[drums.Length];
        var snare = new float[drums.Length];
        for (var beat = 0; beat < MusicBeats; beat++)
        {
            var t = beat * spb;
            AudioSynth.AddTone(kicks, sr, t, 0.16f, new Tone { Frequency = 150f, Sweep = -30f, Envelope = Envelope.Percussive(0.16f) });
            // The hat falls halfway between beats. Adding the beat to the seed gives each hit
            // different noise; hats use 300 to 331, snares 401 to 431 and the roll 500 and 501, so
            // no seed is shared.
            AudioSynth.AddNoise(hats, sr, t + spb * 0.5f, 0.04f, beat % 2 == 0 ? 0.8f : 1f, Envelope.Percussive(0.04f), 300u + (uint)beat);
            // A snare roll into the top of the loop.
            if (beat == MusicBeats - 1)
            {
                AudioSynth.AddNoise(snare, sr, t + spb * 0.5f, 0.1f, 0.7f, Envelope.Percussive(0.1f), 500u);
                AudioSynth.AddNoise(snare, sr, t + spb * 0.75f, 0.1f, 0.85f, Envelope.Percussive(0.1f), 501u);
            }
            // Beat counts from zero, so odd values are the second and fourth beats of a bar. The
            // last beat, 31, is odd as well and gets this hit before its roll.
            if (beat % 2 == 1)
            {
                AudioSynth.AddNoise(snare, sr, t, 0.14f, 1f, Envelope.Percussive(0.14f), 400u + (uint)beat);
                // The snare's tonal body goes into the kick buffer, out of reach of the snare's
                // band-pass filter. It therefore takes the kick level: 0.4 * 0.9 = 0.36.
                AudioSynth.AddTone(kicks, sr, t, 0.07f, new Tone { Wave = Waveform.Triangle, Frequency = 190f, Sweep = -4f, Amplitude = 0.4f, Envelope = Envelope.Percussive(0.07f) });
            }
        }
        AudioSynth.Filter(hats, sr, FilterMode.HighPass, 7000f, 7000f);
        AudioSynth.Filter(snare, sr, FilterMode.BandPass, 1800f, 1800f, resonance: 0.7f);
        AudioSynth.Mix(drums, kicks, 0.9f);
        AudioSynth.Mix(drums, hats, 0.35f);
        AudioSynth.Mix(drums, snare, 0.8f);
    }

    private static void RenderBass(float[] bass, Sequencer sequence)
    {
        var notes = new List<Note>();
        for (var bar = 0; bar < MusicBars; bar++)
        {
            var root = ChordRoots[bar % 4];
            for (var eighth = 0; eighth < 8; eighth++)
            {
                // The third and seventh eighths of a bar jump an octave. In bar 1, eighth 2 starts
                // at beat 1 * 4 + 2 * 0.5 = 5 and plays 43 + 12 = 55.
                var octave = eighth % 4 == 2 ? 12 : 0;
                notes.Add(new Note(bar * 4 + eighth * 0.5f, 0.4f, root + octave, eighth % 2 == 0 ? 1f : 0.75f));
            }
        }
        var envelope = new Envelope(0.004f, 0.15f, 0.5f, 0.05f);
        sequence.Play(bass, notes.ToArray(), new Tone { Wave = Waveform.Saw, Amplitude = 0.8f, Envelope = envelope });
        // Filtering has to come between the two passes: it shapes the saw only, and the layer an
        // octave lower is added unfiltered on top.
        AudioSynth.Filter(bass, sequence.SampleRate, FilterMode.LowPass, 700f, 700f, resonance: 1.2f, lfoRate: 0.25f, lfoOctaves: 0.5f);
        sequence.Play(bass, notes.ToArray(), new Tone { Amplitude = 0.5f, Envelope = envelope }, -12);
    }

    private static void RenderChords(float[] chords, Sequencer sequence)
    {
        var notes = new List<Note>();
        for (var bar = 0; bar < MusicBars; bar++)
        {
            for (var beat = 0; beat < 4; beat++)
            {
                // Three notes on the half beat, 96 in all over the eight bars, with the last stab
                // of each bar softer.
                foreach (var midi in ChordVoicings[bar % 4])
                    notes.Add(new Note(bar * 4 + beat + 0.5f, 0.25f, midi, beat == 3 ? 0.8f : 1f));
            }
        }
        sequence.Play(chords, notes.ToArray(), new Tone { Wave = Waveform.Square, Duty = 0.3f, Detune = 8f, Amplitude = 0.3f, Envelope = new Envelope(0.005f, 0.12f, 0.3f, 0.08f) });
        AudioSynth.Filter(chords, sequence.SampleRate, FilterMode.LowPass, 2400f, 2400f, resonance: 1.3f);
    }

    private static void RenderLead(float[] lead, Sequencer sequence)
    {
        var envelope = new Envelope(0.01f, 0.1f, 0.6f, 0.12f);
        sequence.Play(lead, Melody, new Tone { Wave = Waveform.Square, Duty = 0.25f, Detune = 5f, VibratoRate = 5.5f, VibratoDepth = 0.1f, Amplitude = 0.5f, Envelope = envelope });
        sequence.Play(lead, Melody, new Tone { Wave = Waveform.Triangle, Amplitude = 0.3f, Envelope = envelope }, 12);
        // Unlike in the bass, the filter runs after both passes, so it softens the melody and its
        // octave doubling together.
        AudioSynth.Filter(lead, sequence.SampleRate, FilterMode.LowPass, 4500f, 4500f);
    }
}
