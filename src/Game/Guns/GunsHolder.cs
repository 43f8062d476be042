using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hands;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Sound;

namespace Palmstorm.Game.Guns;

/// <summary>Owns the rig's powers, keeps one current, switches them on the hub's request and feeds them the rig's input.</summary>
public sealed class GunsHolder : Component, IUsedGunsSource, ICarriedGuns, IGunsInput
{
    // The rig's view of the holder: nothing is current once the holder is gone.
    bool IGunsInput.HasCurrentGun => IsAlive && CurrentGun != null;

    Transform? IGunsInput.CurrentGunTarget => CurrentGun?.Target;

    private const float SwitchTime = 0.2f;
    private const float PutAwayDepth = 3f;
    private const int TapSound = 0;
    private const int HoldSound = 1;

    public bool gunsFollowMouse;
    public HandsHolder? handsHolder;
    public Transform? gunPlace;
    public Gun[] guns = [];

    // Appended to at every switch, with room, so a switch makes no new text; the text is made when it is read, by
    // the level end's statistics. Locked: levels of tests run side by side.
    private static readonly StringBuilder UsedGunsText = new(256);
    private static readonly Lock UsedGunsLock = new();

    /// <summary>The powers used in the current level, as comma-separated numbers, for statistics.</summary>
    public static string useGuns
    {
        get
        {
            lock (UsedGunsLock)
                return UsedGunsText.ToString();
        }
        set
        {
            lock (UsedGunsLock)
                UsedGunsText.Clear().Append(value);
        }
    }

    private static void AppendUsedGun(GunType gun)
    {
        lock (UsedGunsLock)
            UsedGunsText.Append(',').Append((int)gun);
    }

    [ContentIgnore] private Gun? currentGun = null;

    private static readonly WaitForSeconds SwitchWait = new(SwitchTime);

    // Enemies held at once at a power's ray end, beyond which its child list grows.
    private const int HeldRoom = 32;

    private Gun? switchingFrom;
    private GunType switchingTo;

    private readonly Dictionary<GunType, Gun> gunsDictionary = [];
    private readonly Dictionary<Gun, HandsEffectsHolder> handsEffectsDictionary = [];
    private readonly Dictionary<Gun, HandsInGunPlacesHolder> handsPlacesDictionary = [];
    private Action<GunType>? changeGun;
    private Action<HandsSkin>? refreshHands;
    private Action? startLevel;
    private RoutineHandle switching;
    private Observer? observer;
    private GunType? selectedGun;
    private SoundsManager? sounds;
    private bool soundsLookedUp;

    public Gun? CurrentGun => currentGun;

    public string UsedGuns => useGuns;

    /// <summary>The stored power selection ("LastSelectedGun"), fire when nothing is stored.</summary>
    public static GunType LastSelectedGun() =>
        (GunType)(GameStatics.Runtime?.Preferences.GetInt(PreferenceKeys.LastSelectedGun, 0) ?? 0);

    protected override void Awake()
    {
        for (var i = 0; i < guns.Length; i++)
        {
            var gun = guns[i];
            if (gun == null || !gun.IsAlive)
            {
                Log.Error($"GunsHolder on '{Name}': guns[{i}] is missing");
                continue;
            }
            if (gun.GetComponent<HandsEffectsHolder>() is { } effects)
                handsEffectsDictionary[gun] = effects;
            if (gun.GetComponent<HandsInGunPlacesHolder>() is { } places)
                handsPlacesDictionary[gun] = places;
            if (!gunsDictionary.TryAdd(gun.GunType, gun))
                Log.Error($"GunsHolder on '{Name}': two guns are {gun.GunType}; the first is kept");
            gun.ChangeControls(gunsFollowMouse);
            // Room for the hands and the gun's hand effects, which a switch puts under the gun in the middle of a level,
            // and for the enemies a power holds at its ray's end.
            gun.Transform.EnsureChildCapacity(gun.Transform.ChildCount + 1 + (gun.GetComponent<HandsEffectsHolder>()?.EffectCount ?? 0));
            gun.rayPlace?.EnsureChildCapacity(gun.rayPlace.ChildCount + HeldRoom);
        }

        if (handsHolder == null || !handsHolder.IsAlive)
        {
            // Said once here; every hands call below simply skips.
            Log.Error($"GunsHolder on '{Name}' has no hands holder; the powers work without hands");
            handsHolder = null;
        }
        handsHolder?.Initialize();

        var first = LastSelectedGun();
        if (!gunsDictionary.ContainsKey(first) && gunsDictionary.Count > 0)
        {
            // A stored power this rig has no gun for (one earned before its gun exists) would leave the hands on
            // one power while the carousel, the sounds and the statistics name another. The rig takes a power
            // every player owns and the store follows it; what the player owns is not touched.
            var fallback = Fallback();
            Log.Warning($"GunsHolder on '{Name}' has no {first}; it starts with {fallback}, now the selected power");
            Runtime.Preferences.SetInt(PreferenceKeys.LastSelectedGun, (int)fallback);
            first = fallback;
        }
        ChangeGun(first);
    }

    // Subscribed on the first enable and kept for the holder's life, so a disable and enable does not switch twice.
    protected override void OnEnable()
    {
        if (observer != null)
            return;
        observer = Observer.Instance;
        if (observer == null)
            return;
        changeGun ??= ChangeGun;
        refreshHands ??= RefreshHands;
        startLevel ??= StartLevelStatistics;
        observer.OnChangeGun += changeGun;
        observer.OnChangeHandSkin += refreshHands;
        observer.OnStartGame += startLevel;
    }

    // The level's power list starts from the selected power, as the upgrade panel would set it; without that the
    // list of every level would carry the powers of all the levels before.
    private void StartLevelStatistics() =>
        useGuns = ((int)LastSelectedGun()).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The hub is not looked up again here: at a scene's end it may already be gone.
    protected override void OnDestroy()
    {
        if (observer == null || !observer.IsAlive)
            return;
        // The hub's lists start with a no-op, so a removal never leaves them empty.
        observer.OnChangeGun = (observer.OnChangeGun - changeGun)!;
        observer.OnChangeHandSkin = (observer.OnChangeHandSkin - refreshHands)!;
        observer.OnStartGame = (observer.OnStartGame - startLevel)!;
    }

    public bool Carries(GunType gunType) => gunsDictionary.ContainsKey(gunType);

    /// <summary>
    /// Lowers the current gun for 0.2 seconds, then shows and raises the requested one; with no current gun the
    /// switch happens at once.
    /// </summary>
    public void ChangeGun(GunType gunType)
    {
        if (!gunsDictionary.ContainsKey(gunType))
        {
            // The choosers offer only carried powers; should another store one, the store goes back to the gun
            // in hand, so the sounds and the statistics do not name a power that is not there.
            Log.Warning($"GunsHolder on '{Name}' has no {gunType}; the switch is ignored");
            if (selectedGun is { } kept)
                Runtime.Preferences.SetInt(PreferenceKeys.LastSelectedGun, (int)kept);
            return;
        }
        selectedGun = gunType;
        if (currentGun == null)
        {
            ShowGun(gunType);
            return;
        }
        // A switch that is still lowering gives way, or two guns would end up shown.
        StopRoutine(switching);
        switching = Switch(currentGun, gunType);
    }

    /// <summary>Starts the tap-shot routine: it shoots after <paramref name="attackDelay"/> unless the pointer is still held.</summary>
    public void TryShot(float attackDelay) => Runtime.Routines.CallAfter(this, attackDelay, TapShot, this);

    /// <summary>The tap shot towards where the pointer's ray meets the world.</summary>
    public void Shot()
    {
        handsHolder?.currentHands?.AnimateShot();
        if (currentGun == null)
            return;
        var toPosition = currentGun.InputRaycastHitPoint();
        currentGun.Shot(toPosition);
    }

    /// <summary>One frame of continuous fire.</summary>
    public void Fire()
    {
        handsHolder?.currentHands?.PlayAttackAnimation();
        if (currentGun != null)
        {
            currentGun.RotateGun();
            currentGun.Fire();
        }
        // The stored selection names the sound, not the gun in hand.
        PlaySound(LastSelectedGun(), HoldSound);
    }

    /// <summary>The pointer was released: hands to idle, every gun reset.</summary>
    public void ResetGuns()
    {
        handsHolder?.currentHands?.PlayIdleAnimation();
        for (var i = 0; i < guns.Length; i++)
        {
            if (guns[i] != null && guns[i].IsAlive)
                guns[i].ResetGun();
        }
    }

    /// <summary>Plays a power's tap sound (type 0) or hold sound (any other type).</summary>
    public void PlaySound(GunType gunType, int type)
    {
        var manager = Sounds();
        if (manager == null)
            return;
        var tap = type == TapSound;
        switch (gunType)
        {
            case GunType.FireGun:
                if (tap) manager.game_fireSound(); else manager.game_fireSound_l();
                break;
            case GunType.LightningGun:
                if (tap) manager.game_electroSound(); else manager.game_electroSound_l();
                break;
            case GunType.TelekinesisGun:
                if (tap) manager.game_teleSound(); else manager.game_teleSound_l();
                break;
            case GunType.IceGun:
                if (tap) manager.game_freezeSound(); else manager.game_freezeSound_l();
                break;
            case GunType.StoneGun:
                if (tap) manager.game_stoneSound(); else manager.game_stoneSound_l();
                break;
            case GunType.PoisonGun:
                if (tap) manager.game_poisonSound(); else manager.game_poisonSound_l();
                break;
            case GunType.BlackHoleGun:
                if (tap) manager.game_holeSound(); else manager.game_holeSound_l();
                break;
            case GunType.WaterGun:
                if (tap) manager.game_waterSound(); else manager.game_waterSound_l();
                break;
            case GunType.InflationGun:
                if (tap) manager.game_fatSound(); else manager.game_fatSound_l();
                break;
        }
    }

    // Lowers the gun in hand and shows the next once it is down: a pooled delayed call, so a switch allocates
    // nothing. The call is placed before the lowering starts, where a routine of the switch would stand.
    private RoutineHandle Switch(Gun from, GunType to)
    {
        switchingFrom = from;
        switchingTo = to;
        var handle = Runtime.Routines.CallAfter(this, SwitchWait.Seconds, FinishSwitch, this);
        from.ResetGun();
        from.Transform.TweenLocalMovePooled(RestPosition() - Vector3.UnitY * PutAwayDepth, SwitchTime);
        return handle;
    }

    private static readonly Action<GunsHolder> FinishSwitch = static holder =>
    {
        holder.switchingFrom!.GameObject.SetActive(false);
        holder.switching = RoutineHandle.None;
        holder.ShowGun(holder.switchingTo);
    };

    private void ShowGun(GunType gunType)
    {
        var gun = gunsDictionary[gunType];
        currentGun = gun;
        gun.GameObject.SetActive(true);
        gun.Transform.TweenLocalMovePooled(RestPosition(), SwitchTime);
        PutHandsOn(gun);
        AppendUsedGun(gunType);
        if (Observer.Instance is { IsGameLaunched: true })
            Sounds()?.game_switchSound();
    }

    // A pooled delayed call rather than a routine of its own: a tap allocates nothing.
    private static readonly Action<GunsHolder> TapShot = static holder =>
    {
        // Still held: the hold has turned into continuous fire, which is not a tap.
        if (holder.Input.PointerHeld)
            return;
        holder.Shot();
        holder.PlaySound(LastSelectedGun(), TapSound);
    };

    // The hands' own skin switch was subscribed first (at creation), so the new hands are already shown here.
    private void RefreshHands(HandsSkin _)
    {
        if (currentGun != null)
            PutHandsOn(currentGun);
    }

    private void PutHandsOn(Gun gun)
    {
        if (handsHolder == null)
            return;
        if (handsPlacesDictionary.TryGetValue(gun, out var places) && handsEffectsDictionary.TryGetValue(gun, out var effects))
            handsHolder.UpdateHands(gun.Transform, places, effects);
        else
            Log.Warning($"{gun.GunType} on '{gun.Name}' lacks hand places or hand effects; the hands stay where they are");
    }

    // Fire is owned from the start; a rig without it falls back to its first gun.
    private GunType Fallback()
    {
        if (gunsDictionary.ContainsKey(GunType.FireGun))
            return GunType.FireGun;
        for (var i = 0; i < guns.Length; i++)
        {
            if (guns[i] != null && guns[i].IsAlive && gunsDictionary.ContainsKey(guns[i].GunType))
                return guns[i].GunType;
        }
        return GunType.FireGun;
    }

    private Vector3 RestPosition() => gunPlace != null ? gunPlace.LocalPosition : Vector3.Zero;

    // Looked up once: a scene without the manager stays silent without a logged miss every frame.
    private SoundsManager? Sounds()
    {
        if (sounds != null && sounds.IsAlive)
            return sounds;
        if (soundsLookedUp)
            return null;
        soundsLookedUp = true;
        sounds = SoundsManager.Instance;
        return sounds;
    }
}
