namespace Palmstorm.Services.Channel;

/// <summary>A native ad's rectangle on screen, in pixels.</summary>
public readonly record struct NativeAdRect(float Left, float Top, float Width, float Height);
