using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Services;

/// <summary>Kept in the scenes as the app-tracking hook; asks nothing.</summary>
public sealed class AppTrackingRequest : Component
{
}
