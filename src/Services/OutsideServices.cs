using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Services.Analytics;
using Palmstorm.Services.Channel;
using Palmstorm.Services.Events;
using Palmstorm.Services.Haptics;
using Palmstorm.Services.Publisher;

namespace Palmstorm.Services;

/// <summary>
/// The outside services the game talks to, handed to it by its host. The stand-ins here run on the engine's
/// unscaled clock: <see cref="Update"/> (or a <see cref="ServiceClock"/> from <see cref="AttachTo"/>) drives them,
/// so they keep going at time scale 0 and every callback runs on the main thread.
/// </summary>
public sealed class OutsideServices : IDisposable
{
    private readonly RealTimeCalls calls;
    private readonly PublisherStandIn publisherStandIn;
    private readonly ChannelStandIn channelStandIn;

    private OutsideServices(ServiceSettings settings, Log log, Func<DateTime> utcNow)
    {
        Settings = settings;
        var folder = new DataFolder(settings.DataFolder, log);
        calls = new RealTimeCalls(log);
        Events = new EventsLog(folder, utcNow);
        publisherStandIn = new PublisherStandIn(settings, Events, folder, calls);
        Publisher = publisherStandIn;
        channelStandIn = new ChannelStandIn(settings, Events, calls);
        Channel = channelStandIn;
        Analytics = new AnalyticsStandIn(Events);
        Haptics = new HapticsStandIn(Events);
    }

    public ServiceSettings Settings { get; }

    public IPublisherService Publisher { get; }

    public IChannelService Channel { get; }

    public IAnalyticsService Analytics { get; }

    public IHapticsService Haptics { get; }

    public EventsLog Events { get; }

    /// <summary>The local stand-ins. <paramref name="utcNow"/> stamps the events log; hosts pass their own clock.</summary>
    public static OutsideServices CreateStandIns(ServiceSettings settings, Log log, Func<DateTime> utcNow) => new(settings, log, utcNow);

    /// <summary>The stand-ins stamped with the runtime's clock and driven by its frames from a persistent object.</summary>
    public static OutsideServices CreateStandIns(ServiceSettings settings, GameRuntime runtime)
    {
        var services = new OutsideServices(settings, runtime.Log, () => runtime.Clock.Now.ToUniversalTime());
        services.AttachTo(runtime);
        return services;
    }

    /// <summary>Adds an object that survives scene loads and calls <see cref="Update"/> early in every frame.</summary>
    public ServiceClock AttachTo(GameRuntime runtime)
    {
        var holder = runtime.Scenes.PersistentScene.CreateObject("OutsideServices");
        var clock = holder.AddComponent<ServiceClock>();
        clock.Services = this;
        return clock;
    }

    /// <summary>Advances the stand-ins by real (unscaled) seconds; callbacks that fall due run now.</summary>
    public void Update(float unscaledDelta)
    {
        publisherStandIn.Update(unscaledDelta);
        channelStandIn.Update();
        calls.Update(unscaledDelta);
        Events.Update();
    }

    /// <summary>Writes what is still queued for the events log and closes it.</summary>
    public void Dispose() => Events.Dispose();
}
