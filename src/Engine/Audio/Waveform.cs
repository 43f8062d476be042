namespace Palmstorm.Engine.Audio;

/// <summary>Oscillator shapes. Noise at a frequency holds each random value for one period (a buzzy, pitched noise).</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}
