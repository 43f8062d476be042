namespace Palmstorm.Engine.Objects;

/// <summary>A scene that could not be loaded, and why (for a broken file: the file, the JSON path and the fault).</summary>
public readonly record struct SceneLoadFailure(string SceneName, string Reason);
