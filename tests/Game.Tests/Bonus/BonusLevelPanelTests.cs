/*
 * Checks when the bonus offer appears and how it is declined, using the real prefab from the
 * content library. Start writes the level numbers to the preferences, instantiates the panel and
 * steps twice, after which the panel has decided whether to show its container. The tests read
 * that state or press on with a button picker.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Game.Bonus;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Bonus;

[Collection(GameStateCollection.Name)]
public class BonusLevelPanelTests
{
    private static (TestWorld World, BonusLevelPanel Panel) Start(int uiLevel, int lastShown)
    {
        var w = new TestWorld();
        // Both numbers must be saved before the panel exists, since it makes its decision from
        // them as it wakes.
        w.Runtime.Preferences.SetCurrentUILevel(uiLevel);
        w.Runtime.Preferences.SetLastLevelShowedBonusLevelPanel(lastShown);
        // An empty command line gives the default content root; a parse error would become the
        // assert's message.
        var (options, error) = LaunchOptions.Parse([]);
        Assert.True(options != null, error);
        var library = new ContentLibrary(options.ContentRoot, w.Runtime);
        library.RegisterAssembly(typeof(BonusLevelPanel).Assembly);
        w.Create("Core").AddComponent<Observer>();
        var panel = w.Runtime.Instantiate(library.GetPrefab("prefabs/Bonus/Bonus")).GetComponent<BonusLevelPanel>()!;
        w.Step(2);
        return (w, panel);
    }

    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(4, 3, false)]
    [InlineData(7, 3, true)]
    [InlineData(11, 7, true)]
    [InlineData(11, 11, false)]  // declined at 11 already, and the level restarted
    [InlineData(12, 11, false)]
    public void ThePanelComesEveryFourthLevelFromThreeAndNotTwiceAtTheSameNumber(int uiLevel, int lastShown, bool shown)
    {
        // The rows fit levels 3, 7, 11 and so on, where (level - 3) divides by 4, unless that same
        // number was the last one shown. 11 after 7 shows, 11 after 11 does not.
        var (_, panel) = Start(uiLevel, lastShown);

        Assert.Equal(shown, panel.container!.ActiveSelf);
        if (shown)
            Assert.Equal(Color.White, panel.levelImage!.Color);
    }

    [Fact]
    public void TheAutoplayDeclinesTheOfferThroughItsDeclineButton()
    {
        var (w, panel) = Start(3, 0);
        w.StepSeconds(1f);
        var picker = new ButtonPicker(w.Runtime);
        var random = new GameRandom(3);

        // One random pick could hit the right button by chance, so twenty are made and each has to
        // land on the decline button.
        for (var i = 0; i < 20; i++)
        {
            Assert.True(picker.TryPick(random, out var point));
            // The ray may strike a graphic inside the button, so the button is looked up among the
            // parents.
            var hit = w.Runtime.UI.Raycast(point)!.GetComponentInParent<Palmstorm.Engine.UI.Button>()!;
            Assert.Equal("NoThanks", hit.Name);
        }

        w.Runtime.Preferences.SetCurrentUILevel(3);
        panel.Close();
        Assert.False(panel.container!.ActiveSelf);
        // Closing saves the current level number as the last one shown, which keeps the offer from
        // returning when level 3 is restarted.
        Assert.Equal(3, w.Runtime.Preferences.GetLastLevelShowedBonusLevelPanel());
    }
}
