/*
 * Plays Level1 from the real start-up to a win or a loss and checks what the player sees, is paid
 * and has saved. Start makes the run, applies preferences before the scene loads, attaches a Hub
 * to count the level's events and presses Enter. AutoplayInput then plays where a win is needed,
 * and run.Input is put back before a test presses the buttons of the end screen. Click and
 * CloseAds act through the pointer, so a button that is hidden or covered fails the test.
 */
using System.Numerics;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Storage;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Level;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Tests.Play;

/// <summary>Level1 from the real start-up, played only through the pointer and the keyboard.</summary>
[Collection(GameStateCollection.Name)]
public class Level1PlayTests
{
    /// <summary>
    /// Counts the events of one Observer from the moment it is made. A restarted level has another
    /// Observer, which this one does not hear.
    /// </summary>
    private sealed class Hub
    {
        public int Starts;
        public int Wins;
        public int Losses;
        /// <summary>
        /// The same point may be reported more than once, so readers apply Distinct.
        /// </summary>
        public List<IControlPoint> Passed { get; } = [];

        public Hub(Observer observer)
        {
            observer.OnStartGame += () => Starts++;
            observer.OnWinLevel += () => Wins++;
            observer.OnLoseLevel += () => Losses++;
            observer.OnPointPassed += p => Passed.Add(p);
        }
    }

    /// <summary>
    /// Presses a button as a player would. It must be shown and be the topmost thing at its centre;
    /// the press and the release are then each followed by a step, so that they fall in separate
    /// frames.
    /// </summary>
    private static void Click(LevelRun run, Button button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, $"{button.Name} is not shown");
        var centre = ((RectTransform)button.Transform).ScreenRect.Center;
        Assert.True(IsUnder(run.Runtime.UI.Raycast(centre)?.Transform, button.Transform), $"something is drawn over {button.Name}");
        run.Input.PointerDown(centre);
        run.Step();
        run.Input.PointerUp(centre);
        run.Step();
    }

    /// <summary>
    /// A touch may land on a child of the button, such as its label, so this climbs from the hit
    /// object through its parents. A null hit gives false.
    /// </summary>
    private static bool IsUnder(Transform? hit, Transform button)
    {
        for (var t = hit; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, button))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Pooled coins stay children of the animator, and only active ones are flying. The name need
    /// only begin with the pool tag.
    /// </summary>
    private static int CoinsInFlight(CoinAnimator animator)
    {
        var count = 0;
        for (var i = 0; i < animator.Transform.ChildCount; i++)
        {
            var child = animator.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf && child.Name.StartsWith(CoinAnimator.CoinPoolTag, StringComparison.Ordinal))
                count++;
        }
        return count;
    }

    // A card the decline opened covers the screen; the player closes it with its own button once it shows.
    private static void CloseAds(LevelRun run)
    {
        // Gives an ad three frames to open; if none has come by then, the loop below does not run.
        run.Step(3);
        for (var i = 0; i < 60 * 20 && InWindowAds.Instance?.Current != null; i++)
        {
            var close = InWindowAds.Instance.CloseButton;
            if (close != null && close.GameObject.ActiveInHierarchy)
            {
                var centre = close.ScreenRect.Center;
                run.Input.PointerDown(centre);
                run.Step();
                run.Input.PointerUp(centre);
            }
            // Steps once a round whether or not the button was pressed: it parts the release from
            // the next press, or lets time pass until the button shows. The loop gives up after 20
            // seconds' worth of rounds.
            run.Step();
        }
    }

    private static (LevelRun Run, Hub Hub, Player Player) Start(Action<PreferenceStore>? before = null)
    {
        var run = new LevelRun();
        // Runs before the scene is awaited, so the level already opens with the changed
        // preferences.
        before?.Invoke(run.Runtime.Preferences);
        run.WaitForScene("Level1");
        // Subscribed before Enter is pressed, or the start itself would not be counted.
        var hub = new Hub(Observer.Instance!);
        var player = run.All<Player>().Single();
        run.Press(Key.Enter);
        return (run, hub, player);
    }

    [Fact]
    public void HoldingFireOnTheEnemiesClearsEveryPointAndWinsAtTheFinish()
    {
        var (run, hub, player) = Start();
        var worst = 0f;
        // Keeps the highest damage fraction reported; 1 would mean the last hit point was reached.
        Observer.Instance!.OnPlayerDamaged += f => worst = MathF.Max(worst, f);
        run.Runtime.InputSource = new AutoplayInput(run.Runtime);
        for (var frame = 0; frame < 60 * 150 && hub.Wins == 0 && hub.Losses == 0; frame++)
            run.Step();
        // Takes the autoplay out before the end screen, whose buttons the test presses itself.
        run.Runtime.InputSource = run.Input;
        run.StepSeconds(2f);

        Assert.True(hub.Wins == 1 && hub.Losses == 0, $"wins {hub.Wins} losses {hub.Losses}, passed {hub.Passed.Distinct().Count()}, player at {player.Transform.Position}");
        // Comfortably: never down to the last hit point.
        Assert.True(worst < 1f, $"the player was down to the last hit point (damage fraction {worst})");
        Assert.Equal(1, hub.Starts);
        // Compares as a sequence: each control point was passed, in the rig's own order, with
        // repeats dropped.
        Assert.Equal(player.ControlPoints.Cast<IControlPoint>(), hub.Passed.Distinct());
        // The next level is saved at the win, before any button of the end screen is pressed.
        Assert.Equal(1, run.Runtime.Preferences.GetCurrentLevel());
        Assert.Equal(2, run.Runtime.Preferences.GetCurrentUILevel());

        // The level end: decline the doubling once its decline button is up, then go on.
        run.StepSeconds(0.5f);
        var end = run.All<WinPanel>().Single();
        Click(run, run.All<RewardMultiplierPanel>().Single().rewardedPanel!.noThanksButton!);
        // Both this click and the next may open an ad card, which would cover the button needed
        // afterwards.
        CloseAds(run);
        Click(run, end.nextButton!);
        CloseAds(run);
        run.WaitForScene("Level2");
    }

    /// <summary>
    /// Lets the autoplay play for up to 150 seconds, then hands the input back at once so that it
    /// cannot press anything on the end screen.
    /// </summary>
    private static void PlayToTheWin(LevelRun run, Hub hub, Player player)
    {
        run.Runtime.InputSource = new AutoplayInput(run.Runtime);
        for (var frame = 0; frame < 60 * 150 && hub.Wins == 0 && hub.Losses == 0; frame++)
            run.Step();
        run.Runtime.InputSource = run.Input;
        Assert.True(hub.Wins == 1 && hub.Losses == 0, $"wins {hub.Wins} losses {hub.Losses}, passed {hub.Passed.Distinct().Count()}, player at {player.Transform.Position}");
    }

    [Fact]
    public void AWinWithTheDoubledRewardShowsWhatThePlayerEarnedAndPaysItOnce()
    {
        const int Stored = 40;
        // A money bonus makes every counted enemy worth more, so a hostage counted by mistake would show in the coins.
        var (run, hub, player) = Start(prefs =>
        {
            prefs.SetMoney(Stored);
            prefs.SetInt(PreferenceKeys.MoneyBonusUpgradeLevel, 2);
        });
        var prefs = run.Runtime.Preferences;
        var channel = (ChannelStandIn)GameServices.Channel!;
        var counter = run.All<MoneyViewer>().Single().moneyText!;
        // The wallet announced the stored balance as the level opened.
        Assert.Equal("40", counter.Content);

        // Taken before play, while the enemies of the level are still standing.
        var enemies = run.All<Enemy>();
        var foes = enemies.Where(e => e.GetComponent<Hostage>() == null).ToList();
        // One of the enemies is a hostage, who counts neither for the bar nor for the coins.
        Assert.Equal(1, enemies.Count - foes.Count);
        // The bonus is added for each foe and not once for the level: with a bonus of 2, five foes
        // bring 10 coins on top of their own rewards.
        var reward = foes.Sum(e => e.rewardForKill + GameConstants.MoneyBonus());
        Assert.Equal(2, GameConstants.MoneyBonus());
        var bar = run.All<LevelProgressBar>().Single();
        Assert.Equal(foes.Count, (int)bar.MaxValue);
        Assert.Null(channel.NativeSquare);

        PlayToTheWin(run, hub, player);
        // The publisher holds the game still for half a second after the win.
        run.StepSeconds(1.7f);

        // The level bar went away full; the figures count the foes and their coins; the native square is up
        // under the doubling offer.
        Assert.False(bar.GameObject.ActiveInHierarchy);
        Assert.Equal(foes.Count, LevelProgressBar.defeatedEnemiesCount);
        Assert.Equal(bar.MaxValue, bar.CurrentValue);
        var stats = run.All<LevelProgressStats>().Single();
        Assert.Equal(($"x{foes.Count}", $"x{reward}"), (stats.defeatedEnemiesCountText!.Content, stats.rewardForCurrentLevelText!.Content));
        var offer = run.All<RewardMultiplierPanel>().Single();
        Assert.Equal($"+{reward}", offer.AdditionalRewardText!.Content);
        Assert.NotNull(channel.NativeSquare);
        Assert.True(InWindowAds.Instance!.NativeSquareView!.GameObject.ActiveInHierarchy);
        // The win itself pays nothing yet; the wallet waits for the player's choice on the
        // doubling offer.
        Assert.Equal(Stored, prefs.GetMoney());

        // The player takes the video and watches it to its end.
        Click(run, offer.rewardedPanel!.getRewardButton!);
        run.Step();
        Assert.Null(channel.NativeSquare);
        Assert.Equal(("level_win_mfzs", AdKind.RewardedVideo), (InWindowAds.Instance.Current?.Placement, InWindowAds.Instance.Current?.Kind));
        // Stops in the frame the money changes, so the coins are watched from the start of their
        // flight.
        for (var i = 0; i < 60 * 10 && prefs.GetMoney() == Stored; i++)
            run.Step();
        // The reward and the same amount again: with a reward of 100 the wallet goes from 40 to
        // 240.
        Assert.Equal(Stored + (2 * reward), prefs.GetMoney());
        Assert.Equal((Stored + (2 * reward)).ToString(System.Globalization.CultureInfo.InvariantCulture), counter.Content);

        // The coins fly from the offer to the counter, and all of them are back in the pool a second later.
        var animator = run.All<CoinAnimator>().Single();
        var flying = 0;
        // Coins leave and return at different times, so the highest count over 30 frames is kept.
        for (var i = 0; i < 30; i++)
        {
            run.Step();
            flying = Math.Max(flying, CoinsInFlight(animator));
        }
        Assert.True(flying >= 2, $"{flying} coins flew");
        run.StepSeconds(1.5f);
        Assert.Equal(0, CoinsInFlight(animator));

        // On through the power panel to the next level; nothing is paid twice on the way.
        Click(run, run.All<WinPanel>().Single().nextButton!);
        CloseAds(run);
        run.WaitForScene("Level2");
        Assert.Equal(Stored + (2 * reward), prefs.GetMoney());
    }

    [Fact]
    public void TheShotsAndBurstsReadiedAtTheLoadStayIdleUntilTheyAreUsed()
    {
        // Start is not used here, because the looks must begin before the level's first frame.
        var run = new LevelRun();
        var live = new HashSet<string>();
        // Notes the tag of each pool that has an active child. The set is kept over the whole
        // test, so an object shown for a single frame still counts.
        void Look()
        {
            var pooler = ObjectPooler.Instance;
            if (pooler == null || run.Runtime.Scenes.ActiveScene?.Name != "Level1")
                return;
            foreach (var pool in pooler.pools)
            {
                // A pool without a parent has no objects to look at and is skipped.
                for (var i = 0; pool.parent != null && i < pool.parent.ChildCount; i++)
                {
                    if (pool.parent.GetChild(i).GameObject.ActiveInHierarchy)
                        live.Add(pool.poolTag);
                }
            }
        }
        for (var i = 0; i < 1200 && run.Runtime.Scenes.ActiveScene?.Name != "Level1"; i++)
        {
            run.Step();
            Look();
        }
        // The first seconds of the level, without a shot.
        for (var frame = 0; frame < 120; frame++)
        {
            // Enter is pressed and released by hand over two frames, so that Look runs after each
            // of them.
            if (frame == 30)
                run.Input.KeyDown(Key.Enter);
            if (frame == 31)
                run.Input.KeyUp(Key.Enter);
            run.Step();
            Look();
        }

        // The two named pools below must be in this list, or the checks on it could pass with
        // nothing in it.
        var pools = ObjectPooler.Instance!.pools.Where(p => p.prewarm > 0).ToList();
        Assert.Contains(pools, p => p.poolTag == GameConstants.PoolStoneExplosion);
        Assert.Contains(pools, p => p.poolTag == GameConstants.PoolWaterExplosion);
        Assert.Empty(live);
        // The queue and the parent both hold exactly the prewarmed number, so no object was taken
        // out and none was added. The tag stands on both sides only to name the pool when the
        // check fails.
        Assert.All(pools, p => Assert.Equal((p.poolTag, p.prewarm, p.prewarm), (p.poolTag, p.poolQueue.Count, p.parent!.ChildCount)));
        Assert.Equal(0, run.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void AnOwnedPowerTheRigHasNoGunForGivesWayToFireInTheHandsTheCarouselTheSoundsTheStatisticsAndTheStore()
    {
        // As after level 2 on a rig built before its lightning gun: lightning earned and chosen, no gun for it.
        var run = new LevelRun(content: RigContent.WithoutGun("LightningGun"));
        // Set before the level loads, so the rig meets the missing gun when it first picks one.
        run.Runtime.Preferences.SetGunUnlocked(GunType.LightningGun, true);
        run.Runtime.Preferences.SetLastSelectedGun(GunType.LightningGun);
        run.WaitForScene("Level1");
        var holder = run.All<Palmstorm.Game.Guns.GunsHolder>().Single();
        var selected = new List<GunType>();
        // Subscribed before the level starts; the list must stay empty, as giving way to fire is
        // not a choice by the player.
        Observer.Instance!.OnPlayerSelectedGun += g => selected.Add(g);
        run.Press(Key.Enter);
        run.StepSeconds(1.5f);
        var carousel = run.All<Palmstorm.Game.Hud.GunButtonsHolder>().Single();

        // The lightning key does nothing; a hold pours fire and sounds like fire.
        run.Press(Key.D2);
        var centre = new Vector2(run.Runtime.Input.ScreenWidth * 0.5f, run.Runtime.Input.ScreenHeight * 0.6f);
        run.Input.PointerDown(centre);
        run.StepSeconds(0.5f);
        var sounds = Palmstorm.Game.Sound.SoundsManager.Instance!;
        // Read while the pointer is still down, since the sounds belong to the hold.
        var heard = (Fire: sounds.game_fire_l!.IsPlaying, Lightning: sounds.game_electro_l!.IsPlaying);
        run.Input.PointerUp(centre);
        run.Step();
        var hud = carousel.buttons.Select(b => b.GunType).ToList();
        var chosen = carousel.buttons[carousel.nearestButtonIndex];
        var chosenWhite = chosen.button!.TargetGraphic!.Color == Palmstorm.Engine.Mathematics.Color.White;
        // Then the newcomer is beaten: the level's statistics name the power that was used.
        var hub = new Hub(Observer.Instance);
        for (var i = 0; i < 60 * 60 && hub.Losses == 0; i++)
            run.Step();
        // A few frames for the level-end event to be logged before the last entry of that name is
        // read.
        run.Step(3);
        var levelEnd = Palmstorm.Game.Services.GameServices.Current!.Events.Entries.Last(e => e.Name == "self_inGame");

        Assert.Equal(GunType.FireGun, holder.CurrentGun!.GunType);
        Assert.Equal(GunType.FireGun, run.Runtime.Preferences.GetLastSelectedGun());
        Assert.True(run.Runtime.Preferences.IsGunUnlocked(GunType.LightningGun), "the earned lightning was taken away");
        Assert.DoesNotContain(GunType.LightningGun, hud);
        Assert.Equal(GunType.FireGun, chosen.GunType);
        Assert.True(chosenWhite);
        Assert.Equal((true, false), heard);
        Assert.Empty(selected);
        Assert.Equal(1, hub.Losses);
        Assert.Equal("0", levelEnd.Attribute("power"));
        Assert.Equal(0, run.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void ANewcomerWhoPressesStartAndWaitsIsStillStandingTenSecondsLater()
    {
        var (run, hub, player) = Start();
        var health = player.GetComponent<PlayerHealth>()!;
        // No input at all after the start press.
        run.StepSeconds(10f);

        Assert.Equal(0, hub.Losses);
        Assert.True(Observer.Instance!.IsGameLaunched);
        // The player may have been hurt by now, so one hit point left is enough.
        Assert.True(health.CurrentHealth >= 1f, $"health {health.CurrentHealth}");
        Assert.Empty(hub.Passed);
    }

    [Fact]
    public void APlayerWhoNeverShootsIsBeatenAndTheLevelIsLost()
    {
        var (run, hub, _) = Start();
        var bar = run.All<LevelProgressBar>().Single();
        // Long enough for the enemies to beat a player who does nothing.
        run.StepSeconds(40f);

        Assert.Equal(1, hub.Losses);
        Assert.Equal(0, hub.Wins);
        Assert.Empty(hub.Passed);
        // A loss saves no progress: the index and the shown level are as they were at the start.
        Assert.Equal(0, run.Runtime.Preferences.GetCurrentLevel());
        Assert.Equal(1, run.Runtime.Preferences.GetCurrentUILevel());
        // The level bar goes; the native square comes up under the restart button and goes with it.
        Assert.False(bar.GameObject.ActiveInHierarchy);
        var channel = (ChannelStandIn)GameServices.Channel!;
        Assert.NotNull(channel.NativeSquare);

        // Kept for the comparison below: the restarted level has the same scene name, so only a
        // different Observer shows that it was really loaded again.
        var lostHub = Observer.Instance;
        Click(run, run.All<WinPanel>().Single().restartButton!);
        Assert.Null(channel.NativeSquare);
        CloseAds(run);
        run.Step(2);
        Assert.Equal("Level1", run.Runtime.Scenes.ActiveScene!.Name);
        Assert.NotSame(lostHub, Observer.Instance);
        // The restarted level waits for a new start press.
        Assert.False(Observer.Instance!.IsGameLaunched);
    }
}
