namespace Palmstorm.Engine.Tests.Rendering;

/// <summary>
/// The drawing tests' one rendering of <see cref="RenderedScenes"/>, made by xunit once for the test class. It draws
/// on first use, so a run without a display skips those tests without trying to open a window.
/// </summary>
public sealed class RenderedScenesFixture
{
    private readonly Lazy<RenderedScenes> scenes = new(RenderedScenes.Render);

    internal RenderedScenes Scenes => scenes.Value;
}
