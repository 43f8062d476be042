namespace Palmstorm.Engine.Content;

/// <summary>Keeps a public field or property out of content files and out of object copies (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentIgnoreAttribute : Attribute
{
}
