using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Services;

/// <summary>Drives the outside-service stand-ins from the frame loop with the unscaled frame time.</summary>
[ExecutionOrder(-1000)]
public sealed class ServiceClock : Component
{
    [ContentIgnore]
    public OutsideServices? Services { get; set; }

    protected override void Update() => Services?.Update(Time.UnscaledDeltaTime);
}
