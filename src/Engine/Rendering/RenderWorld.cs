using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering.Effects;

namespace Palmstorm.Engine.Rendering;

/// <summary>What there is to draw: cameras, renderers, lights, particle systems, trails and bolts, as data.
/// Particles and trails are simulated here once a frame, before drawing.</summary>
public sealed class RenderWorld
{
    private readonly GameRuntime runtime;
    // Sized for the busiest level, so what a fight switches on finds room.
    private readonly List<MeshRenderer> renderers = new(2048);
    private readonly List<Camera> cameras = new(8);
    private readonly List<Light> lights = new(64);
    private readonly RenderSettings fallbackSettings = new();

    internal RenderWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
        Effects = new EffectsWorld(runtime);
    }

    public EffectsWorld Effects { get; }

    /// <summary>The active scene's settings (a default set while no scene is active).</summary>
    public RenderSettings Settings => runtime.Scenes.ActiveScene?.RenderSettings ?? fallbackSettings;

    /// <summary>The first enabled camera tagged "MainCamera", in the order cameras were enabled; null when none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].GameObject.CompareTag(Tags.MainCamera))
                    return cameras[i];
            }
            return null;
        }
    }

    /// <summary>The first enabled directional light; null when the scene has none.</summary>
    public Light? Sun
    {
        get
        {
            for (var i = 0; i < lights.Count; i++)
            {
                if (lights[i].Type == LightType.Directional)
                    return lights[i];
            }
            return null;
        }
    }

    public int CameraCount => cameras.Count;

    public Camera GetCamera(int index) => cameras[index];

    public int LightCount => lights.Count;

    public Light GetLight(int index) => lights[index];

    public int RendererCount => renderers.Count;

    public MeshRenderer GetRenderer(int index) => renderers[index];

    internal void Simulate(float deltaTime, float unscaledDeltaTime) => Effects.Simulate(deltaTime, unscaledDeltaTime);

    internal void Register(MeshRenderer r)
    {
        if (r.registryIndex >= 0)
            return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    // Swap-remove: opaque draw order does not matter, and scenes unload thousands of renderers at once.
    internal void Unregister(MeshRenderer r)
    {
        var i = r.registryIndex;
        if (i < 0)
            return;
        var last = renderers[^1];
        renderers[i] = last;
        last.registryIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.registryIndex = -1;
    }

    internal void Register(Camera c)
    {
        if (!cameras.Contains(c))
            cameras.Add(c);
    }

    internal void Unregister(Camera c) => cameras.Remove(c);

    internal void Register(Light l)
    {
        if (!lights.Contains(l))
            lights.Add(l);
    }

    internal void Unregister(Light l) => lights.Remove(l);
}
