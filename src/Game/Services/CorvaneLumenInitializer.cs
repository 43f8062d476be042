using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Services;

/// <summary>Starts the publisher service before the start-up scene's first frame.</summary>
public sealed class CorvaneLumenInitializer : Component
{
    protected override void Start()
    {
        var publisher = GameServices.Publisher;
        if (publisher == null)
        {
            Log.Warning("CorvaneLumenInitializer: there is no publisher service to start");
            return;
        }
        publisher.Initialize();
    }
}
