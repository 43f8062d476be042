/*
 * Tests the coin counter and the coins that fly across the HUD, both built inside a HudWorld. The
 * counter test stores a balance before waking the world, then changes it through the static wallet
 * call. The flight tests share Flight, which returns a woken scene with two end points. They then
 * step frame by frame and use Coins to read which pooled objects exist or are active, since
 * nothing reports a departure directly.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Hud;

[Collection(GameStateCollection.Name)]
public class CoinsTests
{
    [Fact]
    public void TheCounterShowsTheBalanceAtStartAndAfterEveryChange()
    {
        var world = new HudWorld();
        // The balance has to be stored before Wake, because the wallet announces what it finds
        // when it wakes; the text starts empty, so "120" can only come from that announcement.
        world.World.Runtime.Preferences.SetInt(PreferenceKeys.Money, 120);
        var text = UiFactory.AddText(world.Rect("Coins", new(400f, 800f), new(200f, 80f)), "", 40f, Color.White);
        text.GameObject.AddComponent<MoneyViewer>().moneyText = text;
        // As in the shipped HUD: the wallet beside the counter announces the stored balance when it wakes.
        text.GameObject.AddComponent<PlayerWallet>();
        world.Wake();
        Assert.Equal("120", text.Content);

        // The static call reaches the counter through the woken wallet: 120 + 35 gives 155 with no
        // frame stepped in between.
        PlayerWallet.IncreaseMoney(35);
        Assert.Equal("155", text.Content);
    }

    /// <summary>
    /// Builds an animator on the HUD root with an inactive template, so the template is never drawn
    /// as a coin itself. The end points lie under the same root, and the world is already awake
    /// when returned.
    /// </summary>
    private static (HudWorld World, CoinAnimator Animator, Transform From, Transform To) Flight()
    {
        var world = new HudWorld();
        var animator = world.Root.GameObject.AddComponent<CoinAnimator>();
        var template = world.World.Scene.CreateObject("CoinUI", null, rectTransform: true);
        UiFactory.AddImage((RectTransform)template.Transform, null, Color.White);
        template.SetActive(false);
        animator.coinTemplate = template;
        var from = world.Rect("From", new(0f, -400f), new(10f, 10f));
        var to = world.Rect("To", new(400f, 800f), new(10f, 10f));
        world.Wake();
        return (world, animator, from, to);
    }

    /// <summary>
    /// Looks only at direct children of the root. The template shares the name "CoinUI" but is
    /// created outside the root, so it is not counted; without activeOnly the result is the size of
    /// the pool.
    /// </summary>
    private static List<GameObject> Coins(HudWorld world, bool activeOnly)
    {
        var coins = new List<GameObject>();
        for (var i = 0; i < world.Root.ChildCount; i++)
        {
            var child = world.Root.GetChild(i).GameObject;
            if (child.Name == "CoinUI" && (!activeOnly || child.ActiveSelf))
                coins.Add(child);
        }
        return coins;
    }

    [Fact]
    public void FifteenCoinsLeaveEveryFifteenthOfASecondAndEachFliesASeventh()
    {
        var (world, animator, from, to) = Flight();

        animator.SpawnMovingCoins(from, to, 1f);
        var first = Assert.Single(Coins(world, activeOnly: true));
        Assert.Equal(from.Position, first.Transform.Position);
        // Drawn at its own size in the canvas, whatever the canvas is scaled by.
        Assert.Equal(Vector3.One, first.Transform.LocalScale);

        // Every coin that turns active is one more departure; the pool hands the same few out again.
        var wasActive = new HashSet<GameObject> { first };
        var departures = 1;
        var departuresAtHalf = 0;
        var firstFlightFrames = 0;
        var maxInAir = 1;
        // The ranges fit steps of a sixtieth of a second: a coin every 4 frames, about 8.6 frames
        // per flight, so two or three in the air. Ninety frames leave time for the last coin to
        // land.
        for (var frame = 1; frame <= 90; frame++)
        {
            world.World.Step();
            var now = Coins(world, activeOnly: true);
            foreach (var coin in now)
            {
                if (wasActive.Add(coin))
                    departures++;
            }
            // Coins that have landed drop out of the set, so a pooled object that turns active
            // again passes Add and counts as a new departure.
            wasActive.IntersectWith(now);
            // Counts only an unbroken run of active frames. If the first coin lands after frame 8,
            // the value stays 8, and its later reuse at frame 12 cannot extend it because 8 is not
            // 11.
            if (first.ActiveSelf && firstFlightFrames == frame - 1)
                firstFlightFrames = frame;
            if (frame == 30)
                departuresAtHalf = departures;
            maxInAir = Math.Max(maxInAir, now.Count);
        }

        Assert.Equal(15, departures);
        Assert.InRange(departuresAtHalf, 7, 9);
        Assert.InRange(firstFlightFrames, 7, 10);
        Assert.InRange(maxInAir, 2, 3);
        Assert.InRange(Coins(world, activeOnly: false).Count, 2, 3);
        Assert.Empty(Coins(world, activeOnly: true));
        world.World.AssertNoExceptions();
    }

    [Fact]
    public void FewerThanTwoCoinsAreRefusedWithALogLine()
    {
        var (world, animator, from, to) = Flight();

        // This overload takes the number of coins before the duration. One coin is refused before
        // anything is created, so even the inactive objects are counted below.
        animator.SpawnMovingCoins(from, to, 1, 1f);
        world.World.Step(5);

        Assert.Empty(Coins(world, activeOnly: false));
        Assert.Contains(world.World.Errors, e => e.Contains("at least 2", StringComparison.Ordinal));
    }
}
