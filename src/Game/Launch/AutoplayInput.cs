using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Rig;

namespace Palmstorm.Game.Launch;

/// <summary>
/// Plays through the real input path, the way a player looks at the screen: in a fight it holds or taps on the
/// nearest standing enemy and now and then switches to another owned power with the number keys; between fights
/// it presses a shown button (start, the level end's buttons and offers) or, when there is none, Enter.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    private const int ClickFrames = 3;
    private const int MenuMinWait = 30;
    private const int MenuMaxWait = 75;
    private const int SwitchMinWait = 240;
    private const int SwitchMaxWait = 600;
    private const int PowerCount = 9;
    private const int BlockedSwitchGap = 30;

    private readonly GameRuntime runtime;
    private readonly GameRandom random;

    // The buttons between fights draw from a stream of their own, so a screen with more buttons to choose from
    // does not change how the fights are played.
    private readonly GameRandom menuRandom;
    private readonly AutoplaySession? session;
    private readonly EnemyAim aim;
    private readonly ButtonPicker buttons;
    private readonly TriggerRhythm rhythm = new();
    private readonly List<Player> players = [];
    private Player? player;
    private readonly Key[] released = new Key[2];
    private int releasedCount;
    private int menuWait = MenuMinWait;
    private int clickLeft;
    private Vector2 clickAt;
    private int switchWait = SwitchMinWait;
    private int sinceSwitch;
    private bool fighting;
    private GunsHolder? holder;

    /// <param name="seed">Seeds every choice the autoplay makes; its own stream, so the game's draws stay as they are.</param>
    /// <param name="session">Told of every frame so it can log levels and stop the run; optional.</param>
    public AutoplayInput(GameRuntime runtime, int seed = 1, AutoplaySession? session = null)
    {
        this.runtime = runtime;
        random = new GameRandom(seed);
        menuRandom = new GameRandom(unchecked(seed * 31 + 7));
        this.session = session;
        aim = new EnemyAim(runtime);
        buttons = new ButtonPicker(runtime);
    }

    public void Sample(InputState state)
    {
        state.BeginSample();
        // Keys are pressed for one frame only.
        for (var i = 0; i < releasedCount; i++)
            state.SetKey(released[i], false);
        releasedCount = 0;
        // A level has one rig for its whole life; walking the scene for it every frame cost more than the rest of
        // the autoplay, so the scene is only searched again once the rig found last is gone or switched off.
        if (player == null || !player.IsAlive || !player.GameObject.ActiveInHierarchy)
        {
            players.Clear();
            runtime.FindObjectsOfType(players);
            player = players.Count > 0 ? players[0] : null;
            players.Clear();
        }
        // Only a level has a rig; asking for the hub elsewhere (the start-up scene) would log its absence.
        var observer = player != null ? Observer.Instance : null;
        session?.Tick(observer);
        if (observer == null)
        {
            clickLeft = 0;
            state.SetPointer(false, state.PointerPosition);
            return;
        }
        // A paused fight (an ad, a pause panel) is handled like a menu: its buttons lead back.
        if (observer.IsGameLaunched && clickLeft == 0 && runtime.Time.TimeScale > 0f)
            Fight(player!, state);
        else
            Menu(state);
    }

    private void Fight(Player player, InputState state)
    {
        menuWait = MenuMinWait;
        // A level may begin with a power in hand that the player does not own (the stored one missing from the
        // rig); a player would pick one of their own at once.
        var firstFrame = !fighting;
        fighting = true;
        sinceSwitch++;
        if (firstFrame ? !HoldsOwnedPower() : --switchWait <= 0 || ShieldBlocksPower())
        {
            sinceSwitch = 0;
            switchWait = random.Range(SwitchMinWait, SwitchMaxWait);
            if (SwitchPower(state))
            {
                // The finger leaves the screen to press a power, as a player's would.
                rhythm.Reset();
                state.SetPointer(false, state.PointerPosition);
                return;
            }
        }
        if (!aim.TryAim(player, out var point) || PointsAtButton(point))
        {
            rhythm.Reset();
            state.SetPointer(false, state.PointerPosition);
            return;
        }
        state.SetPointer(rhythm.Step(random), point);
    }

    // A player aims past the HUD's buttons rather than pressing one by accident (a pause, a shop).
    private bool PointsAtButton(Vector2 point) =>
        runtime.UI.Raycast(point)?.GetComponentInParent<Selectable>() is { } widget && widget.IsInteractable();

    /// <summary>Presses the number key of another owned power that the hands can hold, if there is one.</summary>
    private bool SwitchPower(InputState state)
    {
        var hands = Holder();
        if (hands?.CurrentGun == null)
            return false;
        var current = hands.CurrentGun.GunType;
        var start = random.Range(0, PowerCount);
        for (var k = 0; k < PowerCount; k++)
        {
            var gun = (GunType)((start + k) % PowerCount);
            if (gun == current || !GunProgress.IsGunUnlockedToUse(gun) || !Holds(hands, gun))
                continue;
            Press(state, Key.D1 + (int)gun);
            return true;
        }
        return false;
    }

    // A player who sees the power in hand bounce off the shield in front picks another one.
    private bool ShieldBlocksPower()
    {
        if (sinceSwitch < BlockedSwitchGap || aim.Target == null || !aim.Target.IsAlive || Holder()?.CurrentGun is not { } gun)
            return false;
        return aim.Target.GetComponentInChildren<Shield>() is { } shield && shield.ignoredGun == gun.GunType;
    }

    private bool HoldsOwnedPower()
    {
        var gun = Holder()?.CurrentGun;
        return gun == null || GunProgress.IsGunUnlockedToUse(gun.GunType);
    }

    // Looked up once per level: the search over the scene is not free.
    private GunsHolder? Holder()
    {
        if (holder == null || !holder.IsAlive)
            holder = runtime.FindObjectOfType<GunsHolder>();
        return holder;
    }

    // An owned power the rig has no gun for would leave the hands empty.
    private static bool Holds(GunsHolder hands, GunType gun)
    {
        for (var i = 0; i < hands.guns.Length; i++)
        {
            if (hands.guns[i] != null && hands.guns[i].GunType == gun)
                return true;
        }
        return false;
    }

    private void Menu(InputState state)
    {
        fighting = false;
        rhythm.Reset();
        if (clickLeft > 0)
        {
            // Held for a few frames, then let go on the same spot: a click the UI accepts.
            clickLeft--;
            state.SetPointer(clickLeft > 0, clickAt);
            return;
        }
        state.SetPointer(false, state.PointerPosition);
        if (--menuWait > 0)
            return;
        menuWait = menuRandom.Range(MenuMinWait, MenuMaxWait);
        if (buttons.TryPick(menuRandom, out clickAt))
        {
            clickLeft = ClickFrames;
            state.SetPointer(true, clickAt);
        }
        else if (runtime.Time.TimeScale > 0f)
        {
            // Nothing to press: the start screen's Enter. Not while the game stands still (an ad, an offer).
            Press(state, Key.Enter);
        }
    }

    private void Press(InputState state, Key key)
    {
        state.SetKey(key, true);
        if (releasedCount < released.Length)
            released[releasedCount++] = key;
    }
}
