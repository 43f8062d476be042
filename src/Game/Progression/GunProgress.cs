using Palmstorm.Engine.Content;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Progression;

/// <summary>
/// Which powers are in the shop and which are owned. Every won level raises the counter towards the next power;
/// in the first four levels a power that reaches the shop is also given at once.
/// </summary>
public sealed class GunProgress : Singleton<GunProgress>
{
    /// <summary>Powers earned up to this UI level are owned as soon as they reach the shop.</summary>
    public const int LastLevelWithFreeGuns = 4;

    // A power missing from the data never counts as owned from the start.
    private const int MissingLevelsCount = int.MaxValue;

    private static readonly GunType[] AllGuns = Enum.GetValues<GunType>();

    [ContentIgnore] public Dictionary<GunType, GunProgression>? gunProgressionDictionary;

    private Observer? subscribed;

    protected override void Awake() => BuildDictionary();

    protected override void Start()
    {
        subscribed = Observer.Instance;
        if (subscribed != null)
            subscribed.OnWinLevel += UpdateNextGunProgress;
    }

    protected override void OnDestroy()
    {
        if (subscribed != null)
            subscribed.OnWinLevel = (subscribed.OnWinLevel - UpdateNextGunProgress) ?? Nothing;
        subscribed = null;
    }

    public static int LevelsCountToGet(GunType gun) => Entry(gun)?.levelsCountToGet ?? MissingLevelsCount;

    public static bool IsGunUnlockedToShop(GunType gun) =>
        LevelsCountToGet(gun) == 0 || (GameStatics.Runtime?.Preferences.IsGunInShop(gun) ?? false);

    public static bool IsGunUnlockedToUse(GunType gun) =>
        LevelsCountToGet(gun) == 0 || (GameStatics.Runtime?.Preferences.IsGunUnlocked(gun) ?? false);

    public static bool IsAllGunsUnlocked()
    {
        for (var i = 0; i < AllGuns.Length; i++)
        {
            if (!IsGunUnlockedToUse(AllGuns[i]))
                return false;
        }
        return true;
    }

    public static bool IsAllGunsUnlockedToShop()
    {
        for (var i = 0; i < AllGuns.Length; i++)
        {
            if (!IsGunUnlockedToShop(AllGuns[i]))
                return false;
        }
        return true;
    }

    public static int NextGunProgress() => GameStatics.Runtime?.Preferences.GetNextGunProgress() ?? 0;

    /// <summary>The first power of the order not yet in the shop; <see cref="GunType.FireGun"/> when all are.</summary>
    public static GunType NextGunToUnlockToShop()
    {
        var order = Order();
        for (var i = 0; i < order.Length; i++)
        {
            if (!IsGunUnlockedToShop(order[i].gunToGet))
                return order[i].gunToGet;
        }
        return GunType.FireGun;
    }

    public static Sprite? GunImage(GunType gun) => Entry(gun)?.icon;

    public void UpdateNextGunProgress()
    {
        Runtime.Preferences.SetNextGunProgress(NextGunProgress() + 1);
        TryUnlockNextGunToShop();
    }

    /// <summary>
    /// Unlocks the first power in order whose requirement the counter meets. Locked powers that need more are
    /// skipped rather than blocking, so a later cheap power can come first.
    /// </summary>
    public void TryUnlockNextGunToShop()
    {
        var order = Order();
        for (var i = 0; i < order.Length; i++)
        {
            var gun = order[i].gunToGet;
            if (IsGunUnlockedToShop(gun))
                continue;
            if (NextGunProgress() < order[i].levelsCountToGet)
                continue;
            UnlockGunToShop(gun);
            // The UI level still names the level just won: the hub advances it after the win.
            if (PlayerProgress.CurrentUILevel() <= LastLevelWithFreeGuns)
                UnlockGunToUse(gun);
            return;
        }
    }

    public void UnlockGunToShop(GunType gun)
    {
        Runtime.Preferences.SetGunInShop(gun, true);
        Runtime.Preferences.SetNextGunProgress(0);
        UnlockStatistics.Gun(gun);
    }

    public void UnlockGunToUse(GunType gun)
    {
        Runtime.Preferences.SetGunUnlocked(gun, true);
        Runtime.Preferences.SetLastSelectedGun(gun);
        Observer.Instance?.OnPlayerUnlockedGun(gun);
        UnlockStatistics.Gun(gun);
    }

    public void UnlockAllGunsToShop()
    {
        var order = Order();
        for (var i = 0; i < order.Length; i++)
            UnlockGunToShop(order[i].gunToGet);
    }

    public void UnlockAllGunsToUse()
    {
        UnlockAllGunsToShop();
        var order = Order();
        for (var i = 0; i < order.Length; i++)
            UnlockGunToUse(order[i].gunToGet);
    }

    public void UnlockNextGunToShop() => UnlockGunToShop(NextGunToUnlockToShop());

    private void BuildDictionary()
    {
        var order = Order();
        var map = new Dictionary<GunType, GunProgression>(order.Length);
        for (var i = 0; i < order.Length; i++)
        {
            if (!map.TryAdd(order[i].gunToGet, order[i]))
                Runtime.Log.Error($"{order[i].gunToGet} is listed twice in the power progression");
        }
        gunProgressionDictionary = map;
    }

    private static GunProgression? Entry(GunType gun)
    {
        var progress = Instance;
        if (progress == null)
            return null;
        // Also rebuilt when it was built before the progress data could be found (a wake-order accident).
        if (progress.gunProgressionDictionary == null || (progress.gunProgressionDictionary.Count == 0 && Order().Length > 0))
            progress.BuildDictionary();
        if (progress.gunProgressionDictionary!.TryGetValue(gun, out var entry))
            return entry;
        progress.Runtime.Log.Error($"{gun} is missing from the power progression");
        return null;
    }

    // The hub's lists keep their no-op head, so removing our handler never empties them; this only satisfies the type.
    private static void Nothing()
    {
    }

    private static GunProgression[] Order() => PlayerProgress.Instance?.ProgressionData?.gunProgression ?? [];
}
