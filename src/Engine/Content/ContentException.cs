namespace Palmstorm.Engine.Content;

/// <summary>A content file that cannot be used: the message names the file, the JSON path and the fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message) => Problems = [message];

    /// <summary>Several problems found in one pass over a file; the message lists them one a line.</summary>
    public ContentException(IReadOnlyList<string> problems)
        : base(string.Join(Environment.NewLine, problems)) => Problems = problems;

    /// <summary>Each problem as "file: $.json.path: what is wrong".</summary>
    public IReadOnlyList<string> Problems { get; }
}
