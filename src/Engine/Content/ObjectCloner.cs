using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Content;

/// <summary>Copies an object hierarchy with its components' bound fields, remapping references inside the copy.</summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject original, Scene scene, Transform? parent)
    {
        _ = original;
        _ = scene;
        _ = parent;
        throw new NotImplementedException();
    }
}
