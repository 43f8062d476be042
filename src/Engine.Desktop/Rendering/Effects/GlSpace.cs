using System.Numerics;

namespace Palmstorm.Engine.Desktop.Rendering.Effects;

/// <summary>The 3D pass draws the left-handed engine world in right-handed GL by mirroring Z; effects follow suit.</summary>
public static class GlSpace
{
    public static Vector3 ToGl(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);
}
