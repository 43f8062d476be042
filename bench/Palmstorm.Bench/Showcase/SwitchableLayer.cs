using Palmstorm.Engine.Desktop.Rendering;

namespace Palmstorm.Bench.Showcase;

/// <summary>A world layer that can be left out of some frames, so one window measures with and without it.</summary>
internal sealed class SwitchableLayer(IWorldLayer inner) : IWorldLayer
{
    public bool On { get; set; } = true;

    public void Initialize() => inner.Initialize();

    public void Draw(in WorldView view)
    {
        if (On)
            inner.Draw(view);
    }

    public void Shutdown() => inner.Shutdown();
}
