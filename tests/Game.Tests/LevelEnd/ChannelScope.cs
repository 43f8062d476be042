using Palmstorm.Engine.Host;
using Palmstorm.Game.Services;
using Palmstorm.Services;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Tests.LevelEnd;

/// <summary>The channel stand-in bound for one test, with its full-screen placements opening from given UI levels.</summary>
internal sealed class ChannelScope : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstorm-levelend").FullName;
    private readonly OutsideServices services;

    public ChannelScope(GameRuntime runtime, IReadOnlyDictionary<string, int> firstLevels)
    {
        services = OutsideServices.CreateStandIns(new ServiceSettings { DataFolder = folder, StartUpDelay = 0f, ResumeDelay = 0f, PlacementFirstLevels = firstLevels }, runtime);
        GameServices.Bind(runtime, services);
    }

    public ChannelStandIn Channel => (ChannelStandIn)services.Channel;

    public void Dispose()
    {
        // Unbinding comes first, so the game no longer holds the services when they are disposed.
        GameServices.Bind(null, null);
        services.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
