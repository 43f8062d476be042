namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>A number of particles emitted at once at a time of the system's cycle.</summary>
public struct ParticleBurst(float time, int count)
{
    public float Time = time;
    public int Count = count;
}
