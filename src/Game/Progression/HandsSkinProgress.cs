using Palmstorm.Engine.Content;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Progression;

/// <summary>
/// Which hand skins are in the shop and which are owned. Every won level raises the counter towards the next
/// skin in order; skins reach the shop this way and are then bought with coins.
/// </summary>
public sealed class HandsSkinProgress : Singleton<HandsSkinProgress>
{
    private const int MissingLevelsCount = int.MaxValue;

    // None means "nothing chosen", not a skin to own.
    private static readonly HandsSkin[] AllSkins = SkinsWithoutNone();

    [ContentIgnore] public Dictionary<HandsSkin, HandsSkinProgression>? handsSkinProgressionDictionary;

    private Observer? subscribed;

    protected override void Awake() => BuildDictionary();

    protected override void Start()
    {
        subscribed = Observer.Instance;
        if (subscribed != null)
            subscribed.OnWinLevel += UpdateNextHandsSkinProgress;
        // The win's question, asked once with the level: the first time it met the progress data's lookups and
        // the store's keys cost 0.6 ms of the winning frame.
        var next = NextHandsSkinToUnlockToShop();
        _ = IsHandsSkinUnlockedToShop(next) || NextHandsSkinProgress() >= LevelsCountToGet(next);
    }

    protected override void OnDestroy()
    {
        if (subscribed != null)
            subscribed.OnWinLevel = (subscribed.OnWinLevel - UpdateNextHandsSkinProgress) ?? Nothing;
        subscribed = null;
    }

    public static int LevelsCountToGet(HandsSkin skin) => Entry(skin)?.levelsCountToGet ?? MissingLevelsCount;

    public static bool IsHandsSkinUnlockedToShop(HandsSkin skin) =>
        LevelsCountToGet(skin) == 0 || (GameStatics.Runtime?.Preferences.IsHandsSkinInShop(skin) ?? false);

    public static bool IsHandsSkinUnlockedToUse(HandsSkin skin) =>
        LevelsCountToGet(skin) == 0 || (GameStatics.Runtime?.Preferences.IsHandsSkinUnlocked(skin) ?? false);

    public static bool IsAllHandsSkinsUnlocked()
    {
        for (var i = 0; i < AllSkins.Length; i++)
        {
            if (!IsHandsSkinUnlockedToUse(AllSkins[i]))
                return false;
        }
        return true;
    }

    public static int NextHandsSkinProgress() => GameStatics.Runtime?.Preferences.GetNextHandSkinProgress() ?? 0;

    /// <summary>The first skin of the order not yet in the shop; <see cref="HandsSkin.Standard"/> when all are.</summary>
    public static HandsSkin NextHandsSkinToUnlockToShop()
    {
        var order = Order();
        for (var i = 0; i < order.Length; i++)
        {
            if (!IsHandsSkinUnlockedToShop(order[i].handsSkinToGet))
                return order[i].handsSkinToGet;
        }
        return HandsSkin.Standard;
    }

    public static Sprite? HandsSkinImage(HandsSkin skin) => Entry(skin)?.icon;

    public static int HandsSkinCost(HandsSkin skin) => Entry(skin)?.cost ?? 0;

    public void UpdateNextHandsSkinProgress()
    {
        Runtime.Preferences.SetNextHandSkinProgress(NextHandsSkinProgress() + 1);
        TryUnlockNextHandsSkinToShop();
    }

    /// <summary>Only the next skin in order is considered, and it only reaches the shop: skins are bought.</summary>
    public void TryUnlockNextHandsSkinToShop()
    {
        var skin = NextHandsSkinToUnlockToShop();
        if (IsHandsSkinUnlockedToShop(skin))
            return;
        if (NextHandsSkinProgress() >= LevelsCountToGet(skin))
            UnlockHandsSkinToShop(skin);
    }

    public void UnlockHandsSkinToShop(HandsSkin skin)
    {
        Runtime.Preferences.SetHandsSkinInShop(skin, true);
        Runtime.Preferences.SetNextHandSkinProgress(0);
        UnlockStatistics.HandsSkin(skin);
    }

    public void UnlockHandsSkinToUse(HandsSkin skin)
    {
        Runtime.Preferences.SetHandsSkinUnlocked(skin, true);
        Runtime.Preferences.SetLastSelectedHandSkin(skin);
        Observer.Instance?.OnPlayerUnlockedHandsSkin(skin);
        UnlockStatistics.HandsSkin(skin);
    }

    public void UnlockAllHandsSkinsToShop()
    {
        var order = Order();
        for (var i = 0; i < order.Length; i++)
            UnlockHandsSkinToShop(order[i].handsSkinToGet);
    }

    public void UnlockAllHandsSkinsToUse()
    {
        UnlockAllHandsSkinsToShop();
        var order = Order();
        for (var i = 0; i < order.Length; i++)
            UnlockHandsSkinToUse(order[i].handsSkinToGet);
    }

    public void UnlockNextHandsSkinToShop() => UnlockHandsSkinToShop(NextHandsSkinToUnlockToShop());

    private void BuildDictionary()
    {
        var order = Order();
        var map = new Dictionary<HandsSkin, HandsSkinProgression>(order.Length);
        for (var i = 0; i < order.Length; i++)
        {
            if (!map.TryAdd(order[i].handsSkinToGet, order[i]))
                Runtime.Log.Error($"{order[i].handsSkinToGet} is listed twice in the hand-skin progression");
        }
        handsSkinProgressionDictionary = map;
    }

    private static HandsSkinProgression? Entry(HandsSkin skin)
    {
        var progress = Instance;
        if (progress == null)
            return null;
        // Also rebuilt when it was built before the progress data could be found (a wake-order accident).
        if (progress.handsSkinProgressionDictionary == null || (progress.handsSkinProgressionDictionary.Count == 0 && Order().Length > 0))
            progress.BuildDictionary();
        if (progress.handsSkinProgressionDictionary!.TryGetValue(skin, out var entry))
            return entry;
        progress.Runtime.Log.Error($"{skin} is missing from the hand-skin progression");
        return null;
    }

    private static HandsSkinProgression[] Order() => PlayerProgress.Instance?.ProgressionData?.handsSkinProgression ?? [];

    // The hub's lists keep their no-op head, so removing our handler never empties them; this only satisfies the type.
    private static void Nothing()
    {
    }

    private static HandsSkin[] SkinsWithoutNone()
    {
        var values = Enum.GetValues<HandsSkin>();
        var skins = new HandsSkin[values.Length - 1];
        var n = 0;
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] != HandsSkin.None)
                skins[n++] = values[i];
        }
        return skins;
    }
}
