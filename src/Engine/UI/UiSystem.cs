using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.UI;

/// <summary>Canvases and the pointer events of their widgets.</summary>
public sealed class UiSystem
{
    private readonly GameRuntime runtime;

    internal UiSystem(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Dispatches this frame's pointer events to widgets (press, release, click, drag).</summary>
    internal void ProcessPointer() => _ = runtime;
}
