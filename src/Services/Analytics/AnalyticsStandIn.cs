using Palmstorm.Services.Events;

namespace Palmstorm.Services.Analytics;

/// <summary>Writes design events to the events log.</summary>
public sealed class AnalyticsStandIn(EventsLog events) : IAnalyticsService
{
    public void DesignEvent(string name) => events.Append(ServiceNames.Analytics, name);
}
