/*
 * Instantiates the shipped player and vignette prefabs in a test world, so the authored content is
 * checked together with the scripts it uses. ShippedContent builds a content library for the given
 * world. Each test sets the upgrade multiplier, adds an Observer, instantiates its prefabs and
 * steps one frame before raising OnStartGame. The multiplier and Observer.Instance are static, so
 * the class belongs to the shared game-state collection, whose tests do not run in parallel with
 * each other.
 */
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Tweening;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Level;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Enemies.Health;

namespace Palmstorm.Game.Tests.Rig;

[Collection(GameStateCollection.Name)]
public class PlayerPrefabTests
{
    private static ContentLibrary ShippedContent(TestWorld w)
    {
        var (options, error) = LaunchOptions.Parse([]);
        // Passing the error as the message makes a failed parse explain itself in the test report.
        Assert.True(options != null, error);
        var library = new ContentLibrary(options.ContentRoot, w.Runtime);
        library.RegisterAssembly(typeof(Player).Assembly);
        return library;
    }

    [Fact]
    public void TheShippedRigTravelsIntoAControlPointsTriggerAndIsSeenThere()
    {
        var w = new TestWorld(frameLength: 0.02f);
        // Linear easing keeps distance proportional to time, which the moments checked below rely
        // on.
        w.Runtime.Tweens.DefaultEase = Ease.Linear;
        GameConstants.UpgradeProgressions = new EnemyRig.Multiplier(3f);
        var core = w.Create("Core");
        core.AddComponent<Observer>();
        core.AddComponent<UsefulMethods>();
        core.AddComponent<UpdateManager>();

        var point = w.Add<ControlPoint>("Point");
        point.Transform.Position = new Vector3(0, 0, 10);
        var zone = point.GameObject.AddComponent<BoxCollider>();
        zone.Size = new Vector3(4, 4, 2);
        zone.IsTrigger = true;
        var stand = w.Create("Stand", point.Transform).Transform;
        stand.Position = new Vector3(0, 0, 10);
        stand.Rotation = Palmstorm.Engine.Mathematics.Rotation.Euler(0, 30, 0);
        point.playerPosition = stand;
        var entered = 0;
        point.OnPlayerEntered += () => entered++;

        var rig = w.Runtime.Instantiate(ShippedContent(w).GetPrefab("prefabs/Rig/Player"));
        var player = rig.GetComponent<Player>()!;
        player.controlPoints = [point];
        w.Step();
        Observer.Instance!.OnStartGame();

        // 10 units at 8 a second; the capsule reaches the zone's near face at about 8.6.
        w.StepSeconds(0.9f);
        // At 0.9 s the rig has gone about 7.2 units and is still short of the zone. The next 0.5 s
        // runs past the 1.25 s the trip takes, so it stands at the point when checked.
        Assert.Equal(0, entered);
        w.StepSeconds(0.5f);

        Assert.Equal(1, entered);
        Assert.Equal(Tags.Player, rig.Tag);
        Assert.Equal(new Vector3(0, 0, 10), rig.Transform.Position);
        // The test never raises OnPointPassed, so the step from 0 to 1 comes from the game code.
        // With a single point, 1 is already past the end of the route.
        Assert.Equal(1, player.CurrentControlPointIndex);
        var camera = player.Camera!;
        Assert.Equal("MainCamera", camera.GameObject.Tag);
        Assert.Same(rig.GetComponentInChildren<GunsHolder>(), player.gunsHolder);
        Assert.NotNull(player.gunsHolder!.gunPlace);
        Assert.Equal(3f, rig.GetComponent<PlayerHealth>()!.CurrentHealth);
        w.AssertNoExceptions();
    }

    [Fact]
    public void TheShippedVignetteCoversTheScreenClearAndTurnsRedWithTheHits()
    {
        var w = new TestWorld();
        GameConstants.UpgradeProgressions = new EnemyRig.Multiplier(3f);
        w.Add<Observer>("Observer");
        var content = ShippedContent(w);
        var rig = w.Runtime.Instantiate(content.GetPrefab("prefabs/Rig/Player"));
        var canvas = w.Runtime.Instantiate(content.GetPrefab("prefabs/Rig/PlayerHealthVignette"));
        w.Step();
        Observer.Instance!.OnStartGame();
        var image = canvas.GetComponent<PlayerHealthVignette>()!.vignette!;
        var screen = image.RectTransform!.ScreenRect;

        Assert.Equal(0f, image.Color.A);
        Assert.Equal(new Vector2(w.Runtime.Input.ScreenWidth, w.Runtime.Input.ScreenHeight), screen.Size);
        Assert.Equal(Vector2.Zero, screen.Min);
        // No frame is stepped between the hit and the checks, so the colour has to change within
        // the TakeDamage call.
        rig.GetComponent<PlayerHealth>()!.TakeDamage();
        Assert.Equal(0.5f, image.Color.A);
        Assert.True(image.Color.R > 0.5f && image.Color.G < 0.2f);
    }
}
