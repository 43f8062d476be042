/*
 * Tests the question asked before quitting: opening it, staying and leaving. The Quit fixture
 * builds the screen in an AdsWorld together with an OriginAdsRect, because opening the question
 * also hides the native video and opens an ad. Tests open it with the back key or OpenPanel,
 * answer through the buttons, then check the time scale, the ad area's static flags and the
 * runtime's quit request. What staying restores is whatever was in force at the moment of opening.
 */
using System.Numerics;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Storage;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Panels;
using Palmstorm.Game.Tests.Ads;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services;

namespace Palmstorm.Game.Tests.Panels;

[Collection(GameStateCollection.Name)]
public sealed class QuitScreenTests
{
    private sealed class Quit : IDisposable
    {
        public Quit(ServiceSettings? settings = null)
        {
            Ads = new AdsWorld(settings);
            var world = Ads.World;
            Area = world.Add<OriginAdsRect>("OriginAdsRect");
            var canvas = UiFactory.CreateCanvas(world.Scene, "QuitCanvas");
            Area.pushItem = UiFactory.CreateRect(canvas.Transform, "PushItem", Vector2.Zero, new Vector2(200f, 300f), new Vector2(100f, 100f));
            var holder = world.Create("QuitScreen", canvas.Transform);
            // Woken only once its fields are set, as a loaded prefab is.
            holder.SetActive(false);
            Panel = world.Create("Panel", holder.Transform);
            Screen = holder.AddComponent<QuitScreen>();
            Screen.panel = Panel;
            Screen.btn_sure = Panel.AddComponent<Button>();
            Screen.btn_stay = world.Create("Stay", Panel.Transform).AddComponent<Button>();
            holder.SetActive(true);
            world.Step();
        }

        public AdsWorld Ads { get; }

        public OriginAdsRect Area { get; }

        public QuitScreen Screen { get; }

        public GameObject Panel { get; }

        /// <summary>
        /// A full press and release with a frame for each, so that a second call is a new key press
        /// and not the same key still held.
        /// </summary>
        public void PressBack()
        {
            Ads.World.Input.KeyDown(Key.Escape);
            Ads.World.Step();
            Ads.World.Input.KeyUp(Key.Escape);
            Ads.World.Step();
        }

        public void Dispose() => Ads.Dispose();
    }

    [Fact]
    public void TheBackKeyOpensTheQuestionOnceAndStopsTheGame()
    {
        using var quit = new Quit();
        Assert.False(quit.Panel.ActiveSelf);

        quit.PressBack();
        // Pressing back while the question is open must neither close it nor open a second ad,
        // hence the single open_ad event below.
        quit.PressBack();

        Assert.True(quit.Screen.isShow);
        Assert.True(quit.Panel.ActiveSelf);
        Assert.Equal(0f, quit.Ads.World.Runtime.Time.TimeScale);
        Assert.True(OriginAdsRect.isLoadMsgOpened);
        Assert.Equal(1, quit.Ads.Services.Events.Count(ServiceNames.Channel, "open_ad"));
        Assert.DoesNotContain(quit.Ads.Logged, m => m.Contains("no quit screen", StringComparison.Ordinal));
    }

    /// <summary>
    /// The 0.5 row would fail if staying simply set the scale to 1, and the row without a video
    /// would fail if staying always brought one up.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 1f)]
    public void StayingGivesBackTheTimeScaleAndTheNativeVideoAsTheyWere(bool videoShown, float timeScale)
    {
        using var quit = new Quit();
        if (videoShown)
            quit.Area.PushVisible(true);
        // Must be set before opening, since opening stops time and this is the value to come back
        // to.
        quit.Ads.World.Runtime.Time.TimeScale = timeScale;

        quit.Screen.OpenPanel();
        // The video is away while the question is up in both rows, whether or not it was showing
        // before.
        Assert.False(OriginAdsRect.isPushItemOpen);
        quit.Screen.btn_stay!.OnClick.Invoke();

        Assert.False(quit.Screen.isShow);
        Assert.False(quit.Panel.ActiveSelf);
        Assert.Equal(timeScale, quit.Ads.World.Runtime.Time.TimeScale);
        Assert.Equal(videoShown, OriginAdsRect.isPushItemOpen);
        Assert.False(OriginAdsRect.isLoadMsgOpened);
        Assert.False(quit.Ads.World.Runtime.QuitRequested);
    }

    [Fact]
    public void QuittingWritesTheStoreAndEndsTheRun()
    {
        var folder = Directory.CreateTempSubdirectory("palmstorm-quit-").FullName;
        try
        {
            using var quit = new Quit();
            var runtime = quit.Ads.World.Runtime;
            // A store on a real folder, so that a second store can later read what reached the
            // disk.
            runtime.Preferences = new PreferenceStore(folder, runtime.Log);
            quit.PressBack();
            // Set after the question is open and not saved here, so finding 77 in a fresh store
            // proves that quitting wrote it.
            runtime.Preferences.SetInt("Money", 77);

            quit.Screen.btn_sure!.OnClick.Invoke();

            Assert.True(runtime.QuitRequested);
            Assert.Equal(77, new PreferenceStore(folder, runtime.Log).GetInt("Money", 0));
        }
        finally
        {
            // The fixture is declared inside the try block, so it is already disposed when the
            // folder is deleted.
            Directory.Delete(folder, true);
        }
    }
}
