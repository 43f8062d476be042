namespace Palmstorm.Services.Channel;

/// <summary>An ad the channel opens by itself <see cref="AfterSeconds"/> of real time after start, as a video or as a card.</summary>
public readonly record struct AdPreview(string Placement, float AfterSeconds, AdKind Kind);
