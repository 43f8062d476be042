/*
 * Checks when a running level asks for an interstitial between fights. Level starts a LevelRun
 * with a chosen variant and UI level, reports fighting points as passed through the Observer, and
 * turns the ad facade's log messages into a list of shown and frozen requests. The tests compare
 * that list with the variant's rule and with the freeze time. The last test stands apart and
 * checks RewardedVideoWaiter in a bare TestWorld.
 */
using Palmstorm.Engine.Input;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Play;

namespace Palmstorm.Game.Tests.Ads;

[Collection(GameStateCollection.Name)]
public class MidLevelInterstitialsTests
{
    /// <summary>
    /// Matched as prefixes, because the facade may append details such as the freeze time to the
    /// message.
    /// </summary>
    private const string Shown = "SHOW INTERSTITIAL AD";
    private const string Frozen = "INTERSTITIAL AD FREEZED";

    /// <summary>Level 1 of the shipped game at a chosen UI level and variant; every fighting point is reported passed in turn.</summary>
    private sealed class Level
    {
        /// <summary>
        /// The preferences and the log handler are set before Level1 is awaited, so the level
        /// starts with the chosen values and no request goes unrecorded.
        /// </summary>
        public Level(int variant, int uiLevel)
        {
            Run.Runtime.Preferences.SetCurrentUILevel(uiLevel);
            Run.Runtime.Preferences.SetInt(PreferenceKeys.ManualMidLevelInterstitialsConfig, variant);
            Run.Runtime.Log.MessageReceived += (message, _, _) =>
            {
                if (message.StartsWith(Shown, StringComparison.Ordinal))
                    Requests.Add(Shown);
                else if (message.StartsWith(Frozen, StringComparison.Ordinal))
                    Requests.Add(Frozen);
            };
            Run.WaitForScene("Level1");
            Run.Press(Key.Enter);
            // Points without enemies are left out, since the expected request counts are based on
            // fighting points.
            Points = [.. Run.All<Player>().Single().ControlPoints.Where(p => p.AllEnemies.Count > 0)];
        }

        public LevelRun Run { get; } = new();

        public List<string> Requests { get; } = [];

        public ControlPoint[] Points { get; }

        public void Pass(ControlPoint point)
        {
            // Reports the point without fighting for it, then gives the request 1.2 s to show up
            // in the log.
            Observer.Instance!.OnPointPassed(point);
            Run.StepSeconds(1.2f);
        }
    }

    [Theory]
    [InlineData(0, 2, 0)]  // never
    [InlineData(1, 2, 3)]  // after every fighting point but the last
    [InlineData(2, 2, 1)]  // after the second; the last reaches two but gets none
    [InlineData(1, 1, 0)]  // never on the first level
    [InlineData(2, 1, 0)]
    public void RequestsFollowTheVariantAndLeaveOutTheLastFightingPoint(int variant, int uiLevel, int requests)
    {
        var level = new Level(variant, uiLevel);
        // The expected counts hold for four points: variant 1 asks after points 1, 2 and 3;
        // variant 2 would ask after 2 and 4, but 4 is the last.
        Assert.Equal(4, level.Points.Length);

        foreach (var point in level.Points)
            level.Pass(point);

        Assert.Equal(requests, level.Requests.Count);
        // The first request is shown; the facade's freeze answers the next ones without an ad.
        if (requests > 0)
            Assert.Equal(Shown, level.Requests[0]);
        // Passes on an empty sequence, so rows with no request or one need no special case.
        Assert.All(level.Requests.Skip(1), r => Assert.Equal(Frozen, r));
    }

    [Fact]
    public void AfterTheFreezeEndsTheNextRequestIsShownAgain()
    {
        var level = new Level(1, 2);
        var freeze = ADManager.Instance!.interFreezeTime;
        Assert.True(freeze > 0f);

        level.Pass(level.Points[0]);
        level.Pass(level.Points[1]);
        // This wait alone is longer than the freeze, so the result does not depend on how soon the
        // first request came after its point.
        level.Run.StepSeconds(freeze + 0.5f);
        level.Pass(level.Points[2]);

        Assert.Equal([Shown, Frozen, Shown], level.Requests);
    }

    [Fact]
    public void TheWaiterGreysItsGroupWhileNoVideoIsReady()
    {
        var w = new TestWorld();
        var group = w.Add<Palmstorm.Engine.UI.CanvasGroup>("Group");
        var waiter = group.GameObject.AddComponent<RewardedVideoWaiter>();
        var ready = false;
        // The lambda captures the variable, so setting ready later changes what the waiter sees
        // without assigning it again.
        waiter.isRewardedReady = () => ready;
        waiter.disableWhileWait = group;
        w.StepSeconds(0.3f);
        Assert.Equal((0.5f, false), (group.Alpha, group.Interactable));

        ready = true;
        w.StepSeconds(0.3f);

        Assert.Equal((1f, true), (group.Alpha, group.Interactable));
    }
}
