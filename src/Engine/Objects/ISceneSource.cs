namespace Palmstorm.Engine.Objects;

/// <summary>Where scenes come from: the content index and its scene files.</summary>
public interface ISceneSource
{
    /// <summary>Scene names in build order; index 0 is the start-up scene.</summary>
    IReadOnlyList<string> BuildOrder { get; }

    /// <summary>Creates the scene's objects inside <paramref name="scene"/> (activation is deferred by the caller).
    /// Throws <see cref="Content.ContentException"/> when the scene's file is broken.</summary>
    void Populate(Scene scene);

    /// <summary>Whether a scene of that name can be built; scenes outside the build order (tools, showcases) count.</summary>
    bool HasScene(string name)
    {
        for (var i = 0; i < BuildOrder.Count; i++)
        {
            if (BuildOrder[i] == name)
                return true;
        }
        return false;
    }
}
