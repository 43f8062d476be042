namespace Palmstorm.Services.Channel;

/// <summary>One full-screen ad on screen (or waiting for the ads before it), until the window reports how it ended.</summary>
public sealed class AdShowing
{
    internal AdShowing(string placement, AdKind kind, Action<int>? onResult)
    {
        Placement = placement;
        Kind = kind;
        OnResult = onResult;
    }

    public string Placement { get; }

    public AdKind Kind { get; }

    /// <summary>True once the ad was answered; later reports are ignored.</summary>
    public bool IsFinished { get; internal set; }

    internal Action<int>? OnResult { get; }
}
