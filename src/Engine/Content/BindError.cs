namespace Palmstorm.Engine.Content;

/// <summary>One fault at one JSON path while reading a file; collected by the reader, never leaves the loader.</summary>
internal sealed class BindError(string path, string message) : Exception(message)
{
    public string Path { get; } = path;
}
