using Palmstorm.Engine.Host;

namespace Palmstorm.Game.Core;

/// <summary>
/// The game's process-wide state in one place: the runtime the static access points talk to, the singleton
/// caches, the custom update lists and the input values. The host resets it whenever it creates a runtime.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> SingletonResets = [];
    private static readonly Lock Gate = new();

    /// <summary>The runtime that <c>Instance</c> look-ups and the static helpers use; null before the host binds one.</summary>
    public static GameRuntime? Runtime { get; private set; }

    /// <summary>Forgets every cached singleton, update-list member and input value, and binds the runtime.</summary>
    public static void Reset(GameRuntime? runtime)
    {
        lock (Gate)
        {
            Runtime = runtime;
            for (var i = 0; i < SingletonResets.Count; i++)
                SingletonResets[i]();
        }
        MonoCached.ClearLists();
        InputManager.ClearState();
        GameConstants.UpgradeProgressions = null;
    }

    internal static void RegisterSingletonReset(Action reset)
    {
        lock (Gate)
            SingletonResets.Add(reset);
    }
}
