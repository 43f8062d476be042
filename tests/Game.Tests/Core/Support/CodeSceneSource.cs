/*
 * Lets a test define scenes as name and delegate pairs in place of content files, so scene loading
 * can be exercised with a few lines of code.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Tests.Core.Support;

/// <summary>Scenes built by code, by name, in the given build order.</summary>
internal sealed class CodeSceneSource(params (string Name, Action<Scene> Build)[] scenes) : ISceneSource
{
    public IReadOnlyList<string> BuildOrder { get; } = scenes.Select(s => s.Name).ToArray();

    public bool HasScene(string name) => scenes.Any(s => s.Name == name);

    public void Populate(Scene scene)
    {
        // Names match exactly and the first match wins. An unknown name throws, so a mistyped
        // scene fails loudly instead of loading empty.
        foreach (var (name, build) in scenes)
        {
            if (name == scene.Name)
            {
                build(scene);
                return;
            }
        }
        throw new ContentException($"no scene named '{scene.Name}'");
    }
}
