namespace Palmstorm.Engine.Content;

/// <summary>Lets content files set a non-public field. Public fields and public read-write properties are bound
/// by default.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
