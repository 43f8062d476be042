namespace Palmstorm.Engine.Audio;

/// <summary>A note of a sequence: when (in beats), how long it is held (in beats), its pitch (MIDI number) and level.</summary>
public readonly record struct Note(float Beat, float Beats, int Midi, float Velocity = 1f);
