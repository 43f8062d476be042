/*
 * Holds enemy health and player speed values per levels variant and answers static queries from
 * the set of the variant in use. Awake claims the static instance and indexes the asset's entries
 * by variant; the getters go through CurrentParams, which looks that instance up again on each
 * call. Without a live instance or a matching entry they return 0.
 */
using System.Collections;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Services;

/// <summary>The per-variant tuning values of the levels, switched by hand. Lives for the whole run.</summary>
public sealed class RemoteLevelsConfig : Component
{
    private static RemoteLevelsConfig? _instance;

    public LevelsConfigData? levelsConfigData;

    [ContentIgnore] public LevelsVariant currentLevelsVariant = LevelsVariant.Regular;

    private readonly Dictionary<LevelsVariant, LevelsConfigParams> configParamsDictionary = [];

    /// <summary>The live component of the current runtime, or null.</summary>
    public static RemoteLevelsConfig? instance => PersistentInstance.Live(_instance);

    public static LevelsVariant CurrentLevelsVariant => instance?.currentLevelsVariant ?? LevelsVariant.Regular;

    /// <summary>The next variant, wrapping to <see cref="LevelsVariant.Regular"/>.</summary>
    public static void SwitchLevelsConfig()
    {
        var current = instance;
        if (current == null)
            return;
        var next = (int)current.currentLevelsVariant + 1;
        // Regular (0) steps to 1; Short (1) steps to 2, past the bound, and wraps to Regular. A
        // variant added after Short needs this bound moved.
        current.currentLevelsVariant = next > (int)LevelsVariant.Short ? LevelsVariant.Regular : (LevelsVariant)next;
    }

    public static float SimpleEnemyHealth() => CurrentParams()?.simpleEnemiesHealth ?? 0f;

    public static float FatEnemyHealth() => CurrentParams()?.fatEnemiesHealth ?? 0f;

    public static float PlayersSpeed() => CurrentParams()?.playersSpeed ?? 0f;

    protected override void Awake()
    {
        // A rejected copy is already being destroyed, so it stops here and the existing instance
        // keeps its variant and values.
        if (!PersistentInstance.Claim(ref _instance, this))
            return;
        var entries = levelsConfigData?.configParams ?? [];
        for (var i = 0; i < entries.Length; i++)
        {
            // Null slots are skipped; of two entries for the same variant, the later one wins.
            if (entries[i] != null)
                configParamsDictionary[entries[i].levelsVariant] = entries[i];
        }
        StartRoutine(WaitRealSecond());
    }

    private static LevelsConfigParams? CurrentParams()
    {
        var current = instance;
        if (current == null)
            return null;
        if (current.configParamsDictionary.TryGetValue(current.currentLevelsVariant, out var found))
            return found;
        current.Log.Error($"RemoteLevelsConfig: no tuning values for the levels variant {current.currentLevelsVariant}");
        return null;
    }

    // Kept from the start-up sequence: a second of real time that nothing waits on.
    private static IEnumerator WaitRealSecond()
    {
        yield return new WaitForSecondsRealtime(1f);
    }
}
