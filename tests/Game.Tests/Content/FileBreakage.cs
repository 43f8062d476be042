namespace Palmstorm.Game.Tests.Content;

/// <summary>How a content file is broken for the bad-file table.</summary>
public enum FileBreakage
{
    /// <summary>Cut at half its length, as an interrupted copy leaves it.</summary>
    Truncated,

    /// <summary>One value of the wrong kind: a string where a number is, an object where an array is.</summary>
    WrongType,

    /// <summary>One prefab, asset or scene name that names nothing.</summary>
    Dangling,

    /// <summary>Bytes that are not text at all.</summary>
    Binary,
}
