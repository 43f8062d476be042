namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>Local particles move with their emitter; world particles stay where they were born.</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}
