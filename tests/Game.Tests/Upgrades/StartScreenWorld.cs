using System.Text.Json;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Storage;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services;
using Palmstorm.Services.Channel;
using Palmstorm.Services.Events;

namespace Palmstorm.Game.Tests.Upgrades;

/// <summary>
/// A level's start screen on a headless host: the core singletons with the shipped progression data, a store in
/// a fresh folder, the channel stand-in as the window drives it (a video waits until the test ends it) and one
/// shipped prefab of the start screen on a canvas, clicked through the real UI path.
/// </summary>
internal sealed class StartScreenWorld : IDisposable
{
    private readonly OutsideServices services;

    public StartScreenWorld(string prefab, int uiLevel = 6, int money = 0, Action<PreferenceStore>? before = null, IReadOnlyCollection<string>? unready = null)
    {
        Folder = Directory.CreateTempSubdirectory("palmstorm-startscreen").FullName;
        World = new TestWorld();
        World.Runtime.Preferences = new PreferenceStore(Folder, World.Runtime.Log);
        services = OutsideServices.CreateStandIns(new ServiceSettings { DataFolder = Folder, StartUpDelay = 0f, ResumeDelay = 0f, UnreadyPlacements = unready ?? [] }, World.Runtime);
        GameServices.Bind(World.Runtime, services);
        Channel = (ChannelStandIn)services.Channel;
        Channel.AttachWindow();
        Prefs.SetCurrentUILevel(uiLevel);
        Prefs.SetMoney(money);
        before?.Invoke(Prefs);

        var (options, error) = LaunchOptions.Parse([]);
        Assert.True(options != null, error);
        Library = new ContentLibrary(options.ContentRoot, World.Runtime);
        Library.RegisterAssembly(typeof(Observer).Assembly);

        var core = World.Create("Core");
        core.SetActive(false);
        Observer = core.AddComponent<Observer>();
        core.AddComponent<UsefulMethods>();
        core.AddComponent<GameConstants>();
        core.AddComponent<ADManager>();
        core.AddComponent<PlayerProgress>().progressionData = Library.LoadAsset<ProgressionData>("data/progression/ProgressionData");
        core.AddComponent<GunProgress>();
        core.AddComponent<HandsSkinProgress>();
        core.AddComponent<PlayerWallet>();
        core.AddComponent<ChannelStatistics>();
        core.SetActive(true);

        Canvas = UiFactory.CreateCanvas(World.Scene, "Hud").Transform;
        Root = World.Runtime.Instantiate(Library.GetPrefab(prefab), Canvas);
        World.Step();
    }

    public TestWorld World { get; }

    public string Folder { get; }

    public ContentLibrary Library { get; }

    public Observer Observer { get; }

    public ChannelStandIn Channel { get; }

    public EventsLog Events => services.Events;

    public PreferenceStore Prefs => World.Runtime.Preferences;

    public Transform Canvas { get; }

    public GameObject Root { get; }

    public ProgressionData Data => PlayerProgress.Instance!.ProgressionData!;

    public int Money => PlayerWallet.GetCurrentMoney();

    public List<T> All<T>() where T : Component
    {
        var all = new List<T>();
        Root.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    public T Find<T>(string? objectName = null) where T : Component =>
        objectName == null ? All<T>().Single() : All<T>().Single(c => c.Name == objectName);

    /// <summary>Presses and releases the pointer on the middle of the button; false when it is not shown.</summary>
    public void Click(Button button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, $"{button.Name} is not shown");
        var centre = ((RectTransform)button.Transform).ScreenRect.Center;
        World.Input.PointerDown(centre);
        World.Step();
        World.Input.PointerUp(centre);
        World.Step();
    }

    /// <summary>Ends the video on screen, watched to the end or closed early.</summary>
    public void EndVideo(bool watchedToEnd)
    {
        var showing = Channel.CurrentShowing;
        Assert.True(showing != null, "no video is showing");
        Channel.Finish(showing!, watchedToEnd);
        World.Step();
    }

    /// <summary>The store as it is on disk now.</summary>
    public Dictionary<string, JsonElement> StoredPrefs()
    {
        var path = Path.Combine(Folder, "prefs.json");
        return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path))!;
    }

    public int StoredInt(string key, int absent = 0) => StoredPrefs().TryGetValue(key, out var v) ? v.GetInt32() : absent;

    public IEnumerable<EventEntry> EventsNamed(string name) => Events.Entries.Where(e => e.Name == name);

    public void Dispose()
    {
        GameServices.Bind(null, null);
        services.Dispose();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
