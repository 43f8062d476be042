/*
 * Builds a small level in code for progression tests, with probes standing in for enemies,
 * statistics and the bonus-level check. ProgressionWorld puts the hub, wallet and progress
 * components on one object, activates it and then records money changes and unlocks through the
 * hub's events. Tests shape the rules through Data, play a win through WinLevel and read the
 * recorded lists and counters.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Progression;

/// <summary>An enemy stand-in worth a fixed number of coins.</summary>
internal sealed class RewardProbe : Component, IRewardingEnemy
{
    public int reward;

    public bool hostage;

    public int RewardForKill => reward;

    public bool IsHostage => hostage;
}

/// <summary>Records the statistics events the progression sends.</summary>
internal sealed class StatisticsProbe : Component, ILevelStatistics
{
    public List<(string Name, string Key, string Value)> Events { get; } = [];

    public void LevelFinish(string uiLevel, string result)
    {
    }

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, string>> attributes)
    {
        // Keeps one kind of event and only its first attribute, so that event must carry at least
        // one; events of other names are dropped.
        if (name == "universal_skin_click")
            Events.Add((name, attributes[0].Key, attributes[0].Value));
    }
}

/// <summary>Answers whether the scene is a bonus level as the test says.</summary>
internal sealed class BonusLevelProbe : Component, IBonusLevelCheck
{
    public bool isBonus;

    public bool IsOnBonusLevel() => isBonus;
}

/// <summary>A level scene with the hub, the progression singletons and a wallet over the given data.</summary>
internal sealed class ProgressionWorld
{
    public ProgressionWorld(ProgressionData data, params int[] enemyRewards)
    {
        World = new TestWorld();
        foreach (var reward in enemyRewards)
            World.Add<RewardProbe>("Enemy").reward = reward;
        var level = World.Create("Level");
        // The object stays inactive while it is put together, so the components start only once
        // they are all present and progressionData is set.
        level.SetActive(false);
        Observer = level.AddComponent<Observer>();
        Statistics = level.AddComponent<StatisticsProbe>();
        Bonus = level.AddComponent<BonusLevelProbe>();
        Progress = level.AddComponent<PlayerProgress>();
        Progress.progressionData = data;
        Guns = level.AddComponent<GunProgress>();
        Skins = level.AddComponent<HandsSkinProgress>();
        level.AddComponent<PlayerWallet>();
        level.SetActive(true);
        // The world steps before the handlers below are attached, so whatever the start-up itself
        // raises is not counted.
        World.Step();
        Observer.OnMoneyChanged += () => MoneyChanges++;
        Observer.OnPlayerUnlockedGun += g => UnlockedGuns.Add(g);
        Observer.OnPlayerUnlockedHandsSkin += s => UnlockedSkins.Add(s);
    }

    public TestWorld World { get; }

    public Observer Observer { get; }

    public StatisticsProbe Statistics { get; }

    public BonusLevelProbe Bonus { get; }

    public PlayerProgress Progress { get; }

    public GunProgress Guns { get; }

    public HandsSkinProgress Skins { get; }

    /// <summary>
    /// Settable, so a test can return it to zero before the action it wants to measure.
    /// </summary>
    public int MoneyChanges { get; set; }

    public List<GunType> UnlockedGuns { get; } = [];

    public List<HandsSkin> UnlockedSkins { get; } = [];

    /// <summary>Wins the running level through the hub's delayed win, as the finish does.</summary>
    public void WinLevel()
    {
        // The launch flag comes first because the win is meant for a running level. The delay is
        // 0, yet the win still gets three frames to run its course.
        Observer.IsGameLaunched = true;
        Observer.CallOnWinLevel(0f);
        World.Step(3);
    }

    /// <summary>
    /// Guns or skins left null keep what ProgressionData itself starts with, while an empty array
    /// replaces it with an empty list. A null moneyBonus gives two steps worth 0 and 2.
    /// </summary>
    public static ProgressionData Data(
        (GunType Gun, int Levels)[]? guns = null,
        (HandsSkin Skin, int Levels, int Cost)[]? skins = null,
        float[]? moneyBonus = null)
    {
        var data = new ProgressionData
        {
            damageMultiplierProgression = Steps(1f, 1.5f, 2f),
            moneyBonusProgression = Steps(moneyBonus ?? [0f, 2f]),
            playerHealthProgression = Steps(3f, 4f),
        };
        if (guns != null)
            data.gunProgression = [.. guns.Select(g => new GunProgression { gunToGet = g.Gun, levelsCountToGet = g.Levels })];
        if (skins != null)
            data.handsSkinProgression = [.. skins.Select(s => new HandsSkinProgression { handsSkinToGet = s.Skin, levelsCountToGet = s.Levels, cost = s.Cost })];
        return data;
    }

    /// <summary>
    /// Cost follows from position: values 1, 1.5 and 2 become steps costing 0, 100 and 200, so the
    /// first is free.
    /// </summary>
    private static UpgradeProgressionStep[] Steps(params float[] values) =>
        [.. values.Select((v, i) => new UpgradeProgressionStep { cost = i * 100, resultValue = v })];
}
