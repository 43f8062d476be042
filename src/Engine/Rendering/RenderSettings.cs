namespace Palmstorm.Engine.Rendering;

/// <summary>Scene-wide drawing settings: fog, sky and ambient light. Code may change them at run time.</summary>
public sealed class RenderSettings
{
}
