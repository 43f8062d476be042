namespace Palmstorm.Services;

/// <summary>The service names written in the events log.</summary>
public static class ServiceNames
{
    public const string Publisher = "publisher";
    public const string Channel = "channel";
    public const string Analytics = "analytics";
    public const string Haptics = "haptics";
}
