/*
 * Picks which band of frequencies AudioSynth.Filter keeps: low, high or middle.
 */
namespace Palmstorm.Engine.Audio;

public enum FilterMode
{
    LowPass,
    HighPass,
    BandPass,
}
