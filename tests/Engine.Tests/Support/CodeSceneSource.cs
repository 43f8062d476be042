using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Tests.Support;

/// <summary>Scenes built by code, by name, in the given build order; a null builder is a broken file.</summary>
internal sealed class CodeSceneSource(params (string Name, Action<Scene>? Build)[] scenes) : ISceneSource
{
    public IReadOnlyList<string> BuildOrder { get; } = scenes.Select(s => s.Name).ToArray();

    public void Populate(Scene scene)
    {
        foreach (var (name, build) in scenes)
        {
            if (name != scene.Name)
                continue;
            if (build == null)
                throw new ContentException($"scenes/{name}.json: $.objects[0]: broken on purpose");
            build(scene);
            return;
        }
        throw new ContentException($"no scene named '{scene.Name}'");
    }
}
