using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Services;

/// <summary>The static instance of a component that survives scene loads: one per runtime, later copies removed.</summary>
internal static class PersistentInstance
{
    /// <summary>The instance if it is alive and belongs to the game's current runtime.</summary>
    public static T? Live<T>(T? instance) where T : Component =>
        instance != null && instance.IsAlive && ReferenceEquals(instance.Runtime, GameStatics.Runtime) ? instance : null;

    /// <summary>Makes the component the instance and keeps it across scene loads; false (and the copy destroyed)
    /// when a live one already exists, as when the start-up scene is loaded a second time.</summary>
    public static bool Claim<T>(ref T? instance, T component) where T : Component
    {
        var existing = instance;
        if (existing != null && existing != component && existing.IsAlive && ReferenceEquals(existing.Runtime, component.Runtime))
        {
            component.Runtime.Destroy(component.GameObject);
            return false;
        }
        instance = component;
        component.Runtime.DontDestroyOnLoad(component.GameObject);
        return true;
    }
}
