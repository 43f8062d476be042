namespace Palmstorm.Engine.Content;

/// <summary>A content file that cannot be used: the message names the file, the JSON path and the fault.</summary>
public sealed class ContentException(string message) : Exception(message)
{
}
