namespace Palmstorm.Engine.Audio;

/// <summary>How one named clip is made: a function of the sample rate that renders its samples (not yet levelled).</summary>
public sealed record SoundRecipe(string Name, bool Loop, Func<int, float[]> Render);
