namespace Palmstorm.Engine.Objects;

/// <summary>Whether a rotation or translation is applied in the object's own frame or the world's.</summary>
public enum Space
{
    Self,
    World,
}
