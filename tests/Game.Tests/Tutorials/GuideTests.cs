/*
 * Follows the guide prefab through several starts of the game. Start builds a world with an
 * Observer and the guide, and Restarted makes a fresh world that takes over the preferences, so
 * progress seen there must have been stored. Shown reads the open page from the page objects
 * themselves.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tutorials;

namespace Palmstorm.Game.Tests.Tutorials;

[Collection(GameStateCollection.Name)]
public sealed class GuideTests
{
    private static (TestWorld World, GuidManager Guide, Observer Hub) Start(TestWorld? world = null)
    {
        world ??= new TestWorld();
        var library = new ContentLibrary(ContentLibrary.FindRoot(AppContext.BaseDirectory)!, world.Runtime);
        library.RegisterAssembly(typeof(GuidManager).Assembly);
        // Added before the guide is instantiated, so the hub already exists when the guide comes
        // to life.
        var hub = world.Add<Observer>("Observer");
        var guide = world.Runtime.Instantiate(library.GetPrefab("prefabs/Tutorials/Guide")!).GetComponent<GuidManager>()!;
        world.Step();
        return (world, guide, hub);
    }

    private static TestWorld Restarted(TestWorld before)
    {
        var world = new TestWorld();
        world.Runtime.Preferences = before.Runtime.Preferences;
        return world;
    }

    /// <summary>
    /// Gives the lowest active index, or null when no page is active.
    /// </summary>
    private static int? Shown(GuidManager guide)
    {
        for (var i = 0; i < guide.guid.Length; i++)
        {
            if (guide.guid[i].ActiveSelf)
                return i;
        }
        return null;
    }

    [Fact]
    public void ANewcomerSeesTheFourPagesInTurnAndTheLastOneOnTheNextStartOnly()
    {
        var (world, guide, _) = Start();
        Assert.Null(Shown(guide));
        world.StepSeconds(2.1f);

        for (var page = 0; page < 4; page++)
        {
            Assert.Equal(page, Shown(guide));
            Assert.True(guide.bg!.GameObject.ActiveSelf);
            // No frame is stepped between turns, so the next page must be up when the handler
            // returns.
            guide.closeButtons[page].OnClick.Invoke();
        }
        Assert.Null(Shown(guide));
        Assert.False(guide.bg!.GameObject.ActiveSelf);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(1, world.Runtime.Preferences.GetInt("stickman_guid" + i, 0)));

        // The next start: page 4 after three seconds, with no backdrop, deaf to the close control.
        var (second, again, _) = Start(Restarted(world));
        // Already stored before page 4 appears, so the third start skips it although it was never
        // closed.
        Assert.Equal(1, second.Runtime.Preferences.GetInt("stickman_guid4", 0));
        second.StepSeconds(2.5f);
        Assert.Null(Shown(again));
        // 2.5 + 0.6 = 3.1 seconds, just past the three-second wait.
        second.StepSeconds(0.6f);
        Assert.Equal(4, Shown(again));
        Assert.False(again.bg!.GameObject.ActiveSelf);
        again.CloseGuid();
        Assert.Equal(4, Shown(again));

        // And never again.
        var (third, last, _) = Start(Restarted(second));
        third.StepSeconds(4f);
        Assert.Null(Shown(last));
    }

    [Fact]
    public void ARestartPicksUpAtTheFirstPageNotClosedAndStartingTheLevelPutsThePageAway()
    {
        var (world, guide, hub) = Start();
        world.StepSeconds(2.1f);
        guide.closeButtons[0].OnClick.Invoke();
        Assert.Equal(1, Shown(guide));

        // Hiding page 1 this way does not count as closing it, so the next start resumes there and
        // not at page 2.
        hub.OnStartGame();
        Assert.Null(Shown(guide));
        Assert.False(guide.bg!.GameObject.ActiveSelf);

        var (second, again, _) = Start(Restarted(world));
        second.StepSeconds(2.1f);
        Assert.Equal(1, Shown(again));
    }
}
