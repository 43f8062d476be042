namespace Palmstorm.Services.Files;

/// <summary>What a path names, as far as the platform can tell.</summary>
internal enum FileKind
{
    /// <summary>The platform could not say; readers fall back on their size and time bounds.</summary>
    Unknown,
    Missing,
    Regular,
    Directory,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}
