namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>The quad a particle is drawn as.</summary>
public enum ParticleRenderMode
{
    /// <summary>A round sprite facing the camera.</summary>
    Billboard,

    /// <summary>A camera-facing sprite stretched along the particle's velocity (sparks, rain).</summary>
    StretchedBillboard,
}
