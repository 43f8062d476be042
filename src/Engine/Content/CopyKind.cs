namespace Palmstorm.Engine.Content;

/// <summary>How <see cref="ObjectCloner"/> copies a value of a given run-time type.</summary>
internal enum CopyKind
{
    /// <summary>Copied as is: numbers, strings, enums, plain structs, and shared assets (meshes, data assets).</summary>
    Shared,

    /// <summary>An object, transform or component: remapped when it lies inside the copied tree.</summary>
    SceneReference,

    /// <summary>A new array or list holding copied elements.</summary>
    Collection,

    /// <summary>A [Serializable] class or a struct holding references: copied member by member.</summary>
    Nested,
}
