/*
 * Tests the praise words: what each one shows, which may replace which, how long they stay, and
 * how HudFeedback picks one. Level wakes a text with its StimulationText, and the tests then call
 * SetTextAndPlay or raise the observer's point events. Time passes only through StepSeconds, so
 * the moments at which the text is visible or faded are repeatable.
 */
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Hud;

[Collection(GameStateCollection.Name)]
public class PraiseTests
{
    /// <summary>
    /// The text is put on the same object and never assigned to praise.text, so the component has
    /// to pick it up itself.
    /// </summary>
    private static (HudWorld World, StimulationText Praise) Level()
    {
        var world = new HudWorld();
        var rt = world.Rect("Praise", default, new(800f, 200f));
        UiFactory.AddText(rt, "", 100f, Color.White);
        var praise = rt.GameObject.AddComponent<StimulationText>();
        world.Wake();
        return (world, praise);
    }

    [Theory]
    [InlineData(StimulType.Good, "Good")]
    [InlineData(StimulType.Perfect, "Perfect")]
    [InlineData(StimulType.Insane, "Insane")]
    public void APraiseShowsItsWordAndPlaysItsState(StimulType type, string word)
    {
        var (_, praise) = Level();

        praise.SetTextAndPlay(type);

        Assert.Equal(word, praise.text!.Content);
        Assert.Equal(word, praise.PlayingState);
        Assert.Equal(1f, praise.text.Alpha);
    }

    [Fact]
    public void NothingInterruptsInsaneUntilItHasPlayed()
    {
        var (world, praise) = Level();

        praise.SetTextAndPlay(StimulType.Insane);
        // Asked for in the same frame, Good is dropped and not queued: the word is still Insane,
        // and after it ends nothing follows.
        praise.SetTextAndPlay(StimulType.Good);
        Assert.Equal("Insane", praise.text!.Content);

        // Two seconds outlast the whole of Insane, after which the flag is clear and a lesser word
        // is accepted again.
        world.World.StepSeconds(2f);
        Assert.False(praise.isInsanePlaying);
        Assert.Equal(0f, praise.text.Alpha);
        praise.SetTextAndPlay(StimulType.Good);
        Assert.Equal("Good", praise.text.Content);
    }

    // A new word during the last one's hold ends the last one: its fade must not cut the new word short.
    [Fact]
    public void APraiseDuringTheLastOnesHoldStaysUpForItsOwnHold()
    {
        var (world, praise) = Level();

        praise.SetTextAndPlay(StimulType.Good);
        world.World.StepSeconds(0.7f);
        praise.SetTextAndPlay(StimulType.Perfect);
        // Now 1.3 seconds after Good but only 0.6 after Perfect. Full alpha shows that Good's fade
        // no longer acts on the text.
        world.World.StepSeconds(0.6f);
        Assert.Equal(1f, praise.text!.Alpha);
        Assert.Equal(1.12f, praise.text.Transform.LocalScale.X, 4);

        // Perfect has now had 1.6 seconds and has faded by its own timing.
        world.World.StepSeconds(1f);
        Assert.Equal(0f, praise.text.Alpha);
        praise.SetTextAndPlay(StimulType.Good);
        world.World.StepSeconds(0.5f);
        Assert.Equal(1f, praise.text.Alpha);
        // Good is shown at scale 1, so the 1.12 that Perfect used must not carry over to the next
        // word.
        Assert.Equal(1f, praise.text.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// One sample from each band of speed: 3 seconds earns Insane, 9 Perfect and 30 Good. The exact
    /// limits between them are not pinned here. The last row repeats the fastest time with the
    /// level over and expects no word.
    /// </summary>
    [Theory]
    [InlineData(3f, true, "Insane")]
    [InlineData(9f, true, "Perfect")]
    [InlineData(30f, true, "Good")]
    [InlineData(3f, false, "")]
    public void AClearedPointEarnsAWordByHowFastItFellButNotOnceTheLevelIsOver(float seconds, bool running, string word)
    {
        var (world, praise) = Level();
        var feedback = world.Root.GameObject.AddComponent<HudFeedback>();
        feedback.praise = praise;
        world.Observer.IsGameLaunched = true;

        world.Observer.OnPointStarted(null!);
        world.World.StepSeconds(seconds);
        // Changed between the point's start and its end, so the false row covers a level that
        // finishes while the point is being cleared.
        world.Observer.IsGameLaunched = running;
        world.Observer.OnPointPassed(null!);

        Assert.Equal(word, praise.text!.Content);
    }
}
