/*
 * Boots the HandsPreview scene through the launcher, headless and with a temporary data folder,
 * and steps it like a running game. The single test checks the hands' parent, effects and
 * materials, then their pose, then the log. Runtime output goes to one writer, which supplies the
 * failure text. The checks share one runtime, so each depends on the frames stepped before it.
 */
using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hands;
using Palmstorm.Game.Hands.Model;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Hands;

[Collection(GameStateCollection.Name)]
public class HandsContentTests
{
    [Fact]
    public void ThePreviewPutsTheStandardHandsPrefabOnItsGunWithOneFlameOnEachHand()
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-hands").FullName;
        var (options, error) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--scene", "HandsPreview"]);
        Assert.True(options != null, error);
        var output = new StringWriter();
        var rt = GameLauncher.CreateRuntime(options, output);
        Assert.True(rt.Scenes.LoadSceneNow("HandsPreview"), output.ToString());
        var host = new HeadlessHost(rt);
        host.Step(2);

        var holders = new List<HandsHolder>();
        rt.FindObjectsOfType(holders);
        var hands = Assert.Single(holders).currentHands!;
        var model = hands.GetComponent<HandModel>()!;
        Assert.Equal(HandsSkin.Standard, hands.SkinType);
        var gun = hands.Transform.Parent!;
        var effects = gun.GameObject.GetComponent<HandsEffectsHolder>()!;
        // Effect order is part of the contract: index 0 belongs to the right hand and index 1 to
        // the left.
        Assert.True(effects.effects[0].IsChildOf(model.RightHand!.Transform));
        Assert.True(effects.effects[1].IsChildOf(model.LeftHand!.Transform));
        Assert.All(model.Cuffs, c => Assert.Same(effects.powerMaterial, c.SharedMaterial));

        // Rest, then the hold: the hands rise to the gun's action place.
        host.Step(90 + 100);
        var action = gun.GameObject.GetComponent<HandsInGunPlacesHolder>()!.ActionPosition!;
        Assert.True(Vector3.Distance(action.Position, hands.Transform.Position) < 0.01f);
        // These extra frames let the closing log check cover errors raised well after the pose is
        // reached.
        host.Step(300);
        Assert.True(rt.Log.ErrorCount == 0 && rt.Log.ExceptionCount == 0, output.ToString());
    }
}
