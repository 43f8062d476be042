using Palmstorm.Engine.Content;
using Palmstorm.Game.Analytics;
using Palmstorm.Game.Panels;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services;

namespace Palmstorm.Game.Tests.Panels;

[Collection(GameStateCollection.Name)]
public sealed class DevelopWindowTests
{
    private sealed class Window : IDisposable
    {
        /// <summary>
        /// The order matters: the file must exist before the services are pointed at it, and the
        /// publisher is initialised and stepped before the window that depends on the code is
        /// created.
        /// </summary>
        public Window(string? code)
        {
            var folder = Directory.CreateTempSubdirectory("palmstorm-dev-").FullName;
            Folder = folder;
            var config = Path.Combine(folder, "remote-config.json");
            // A null code leaves the key out of the file altogether, which is a different case
            // from an empty code.
            File.WriteAllText(config, code == null ? "{}" : $"{{ \"DevelopWindowCode\": \"{code}\" }}");
            Services = OutsideServices.CreateStandIns(new ServiceSettings { StartUpDelay = 0f, RemoteConfigSource = config }, World.Runtime);
            GameServices.Bind(World.Runtime, Services);
            Services.Publisher.Initialize();
            World.Step(2);
            var library = new ContentLibrary(ContentLibrary.FindRoot(AppContext.BaseDirectory)!, World.Runtime);
            library.RegisterAssembly(typeof(DevelopWindow).Assembly);
            Dev = World.Runtime.Instantiate(library.GetPrefab("prefabs/Panels/DevelopWindow")!).GetComponent<DevelopWindow>()!;
            Toast = World.Runtime.Instantiate(library.GetPrefab("prefabs/Panels/Toast")!).GetComponent<TipsPanel>()!;
            var holder = World.Create("RemoteLogger");
            // Inactive while the logger is added, so its URL is set before it wakes.
            holder.SetActive(false);
            Logger = holder.AddComponent<RemoteLogger>();
            Logger.googleScriptUrl = "http://127.0.0.1:9/exec";
            holder.SetActive(true);
            World.Step();
        }

        public TestWorld World { get; } = new();

        public string Folder { get; }

        public OutsideServices Services { get; }

        public DevelopWindow Dev { get; }

        public TipsPanel Toast { get; }

        public RemoteLogger Logger { get; }

        public bool FieldShown => Dev.passwordField!.GameObject.ActiveSelf;

        /// <summary>
        /// The gap also runs after the last tap, so it adds to any wait that follows the call.
        /// </summary>
        public void Taps(int count, float gap)
        {
            for (var i = 0; i < count; i++)
            {
                Dev.enableWindow!.OnClick.Invoke();
                World.StepSeconds(gap);
            }
        }

        /// <summary>
        /// The logger stops while the services are still there, the static binding is cleared
        /// before they are disposed, and the folder goes last because the config lies in it.
        /// </summary>
        public void Dispose()
        {
            Logger.DisableLogger();
            GameServices.Bind(null, null);
            Services.Dispose();
            Directory.Delete(Folder, true);
        }
    }

    [Fact]
    public void SevenQuickTapsRevealTheFieldSixDoNotAndAPauseStartsTheCountAgain()
    {
        using var w = new Window("4711");

        w.Taps(6, 0.5f);
        Assert.False(w.FieldShown);
        // With the 0.5 seconds left by Taps this makes a pause of 1.6 seconds. If the count
        // survived it, the first tap of the next run would be the seventh; instead six more taps,
        // 0.9 seconds apart, still leave the field hidden.
        w.World.StepSeconds(1.1f);
        w.Taps(6, 0.9f);
        Assert.False(w.FieldShown);
        w.Taps(1, 0.1f);

        Assert.True(w.FieldShown);
        Assert.False(w.Dev.container!.ActiveSelf);
    }

    /// <summary>
    /// A matching text is not enough: a code with a letter or with three digits stays shut, and a
    /// missing code is not matched by empty text.
    /// </summary>
    [Theory]
    [InlineData("4711", "4711", true)]
    [InlineData("4711", "4712", false)]
    [InlineData(null, "", false)]
    [InlineData("12a4", "12a4", false)]
    [InlineData("123", "123", false)]
    public void OnlyTheConfiguredFourDigitCodeOpensTheWindow(string? code, string typed, bool opens)
    {
        using var w = new Window(code);
        w.Taps(7, 0.2f);

        // Assigning the text is all it takes to check the code; there is no separate confirm step.
        w.Dev.passwordField!.Text = typed;

        Assert.Equal(opens, w.Dev.container!.ActiveSelf);
        Assert.Equal(!opens, w.FieldShown);
    }

    [Fact]
    public void TheLoggerButtonSwitchesTheLoggerAndSaysSoOnItsLabelAndInAToast()
    {
        using var w = new Window("4711");
        var label = w.Dev.remoteLoggerButton!.GetComponentInChildren<Palmstorm.Engine.UI.Text>(true)!;
        Assert.Equal(DevelopWindow.LoggerOff, label.Content);

        w.Dev.remoteLoggerButton.OnClick.Invoke();
        Assert.True(w.Logger.IsLoggerEnabled());
        Assert.Equal(DevelopWindow.LoggerOn, label.Content);
        Assert.True(w.Toast.isShow);
        Assert.Equal(DevelopWindow.LoggerOn, w.Toast.tips!.Content);

        w.Dev.remoteLoggerButton.OnClick.Invoke();
        Assert.False(w.Logger.IsLoggerEnabled());
        Assert.Equal(DevelopWindow.LoggerOff, label.Content);
    }

    [Fact]
    public void ASecondToastRestartsTheTimer()
    {
        using var w = new Window(null);
        w.Toast.DisPlay("一");
        w.World.StepSeconds(2f);
        w.Toast.DisPlay("二");
        // Four seconds after the first toast but only two after the second, so the panel is still
        // up only because the second call restarted the timer.
        w.World.StepSeconds(2f);

        Assert.True(w.Toast.isShow);
        Assert.Equal("二", w.Toast.tips!.Content);
        // 2.6 seconds after the second toast its time is over; on the first toast's timer it would
        // have been gone before the previous check.
        w.World.StepSeconds(0.6f);
        Assert.False(w.Toast.isShow);
        Assert.False(w.Toast.Transform.GetChild(0).GameObject.ActiveSelf);
    }
}
