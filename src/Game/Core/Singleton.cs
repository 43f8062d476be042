using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Core;

/// <summary>
/// A scene component with a global access point: <see cref="Instance"/> finds the one component of type T in
/// the loaded scenes on first use and keeps it while it lives. Nothing is created or registered up front.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static readonly object _lock = new();
    private static readonly List<T> Found = [];
    private static T? _instance;

    static Singleton() => GameStatics.RegisterSingletonReset(static () =>
    {
        lock (_lock)
            _instance = null;
    });

    /// <summary>The scene's component of type T, or null (with a logged error) when the scene holds none.</summary>
    public static T? Instance
    {
        get
        {
            lock (_lock)
            {
                var runtime = GameStatics.Runtime;
                if (runtime == null)
                    return _instance != null && _instance.IsAlive ? _instance : null;
                // A cached component of another runtime counts as gone, like one of an unloaded scene.
                if (_instance == null || !_instance.IsAlive || _instance.Runtime != runtime)
                {
                    _instance = null;
                    runtime.FindObjectsOfType(Found);
                    if (Found.Count > 1)
                        runtime.Log.Error("В сцене найдено несколько синглтонов.");
                    if (Found.Count == 0)
                        runtime.Log.Error("В сцене не найдено синглтона" + typeof(T).Name);
                    else
                        _instance = Found[0];
                    Found.Clear();
                }
                return _instance;
            }
        }
    }

    /// <summary>Makes the search now, with the scene's load: the first use in play walked the whole level's tree
    /// (0.2-0.4 ms of a frame). The same search as a later first use, so the same instance.</summary>
    protected static void FindInstanceNow() => _ = Instance;
}
