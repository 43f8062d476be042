namespace Palmstorm.Game.Core;

/// <summary>A light whose brightness can be driven (the scene's sun).</summary>
public interface IIntensityLight
{
    float Intensity { get; set; }
}
