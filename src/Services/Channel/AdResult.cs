namespace Palmstorm.Services.Channel;

/// <summary>The result codes of an ad opened with a result callback.</summary>
public static class AdResult
{
    public const int NotReady = -1;
    public const int Success = 0;
    public const int Failed = 1;
}
