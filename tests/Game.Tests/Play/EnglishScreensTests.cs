/*
 * Looks at the texts the game draws and gathers those with Chinese characters while the language
 * is English. One test walks the shipped prefab and scene files directly; the others run the real
 * start-up from a prepared data folder and call Look or Watch at each stage. Both fill two sets
 * that last for the whole test: the Chinese findings, which NoChinese asserts to be empty, and the
 * texts seen on screen, which Saw checks so that a skipped screen fails.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Level;
using Palmstorm.Game.Panels;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Level;
using Palmstorm.Game.Tutorials;
using SettingsPanel = Palmstorm.Game.Settings.Settings;
using ShopPanel = Palmstorm.Game.Shop.Shop;

namespace Palmstorm.Game.Tests.Play;

/// <summary>
/// The shipped content in English, as a player outside China meets it: every prefab and scene, and the real
/// start-up with its panels opened, its levels played and won or lost. No text may draw a Chinese character.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class EnglishScreensTests : IDisposable
{
    /// <summary>
    /// Findings are gathered and asserted at the end, so one run reports them together; the set
    /// drops repeats and keeps the order stable.
    /// </summary>
    private readonly SortedSet<string> chinese = new(StringComparer.Ordinal);

    // What was on screen at some look, so a walk that missed a screen does not pass unnoticed.
    private readonly HashSet<string> onScreen = new(StringComparer.Ordinal);

    /// <summary>
    /// The services and game statics are shared by the whole process, so they are cleared for the
    /// next test. The current services are disposed of before the binding is emptied.
    /// </summary>
    public void Dispose()
    {
        GameServices.Current?.Dispose();
        GameServices.Bind(null, null);
        GameStatics.Reset(null);
    }

    /// <summary>
    /// Makes a data folder whose prefs.json opens the given level: Folder(6) stores currentLevel 5
    /// and currentUILevel 6. By default each guide page is marked as seen and one earlier launch is
    /// counted.
    /// </summary>
    private static string Folder(int uiLevel, bool guideSeen = true, bool secondLaunch = true)
    {
        var dir = Directory.CreateTempSubdirectory("palmstorm-english").FullName;
        var keys = new List<string>
        {
            $"\"currentLevel\": {uiLevel - 1}",
            $"\"currentUILevel\": {uiLevel}",
            "\"Money\": 4000",
        };
        if (secondLaunch)
            keys.Add("\"AppLaunchesCount\": 1");
        if (guideSeen)
        {
            for (var page = 0; page <= GuidManager.LastPage; page++)
                keys.Add($"\"{GuidManager.KeyOf(page)}\": 1");
        }
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ " + string.Join(", ", keys) + " }");
        return dir;
    }

    /// <summary>
    /// Looks after each single frame, so that a text shown only briefly during start-up is caught
    /// too. The loop gives up after 1200 frames, and the assertion then fails if the preload scene
    /// is still active.
    /// </summary>
    private void StepUntilLevel(LevelRun run)
    {
        for (var i = 0; i < 1200 && run.Runtime.Scenes.ActiveScene?.Name == GameConstants.PreloadSceneName; i++)
        {
            run.Step();
            Look(run, "start-up");
        }
        Assert.NotEqual(GameConstants.PreloadSceneName, run.Runtime.Scenes.ActiveScene?.Name);
        Watch(run, 0.5f, "start screen");
    }

    private void NoChinese() => Assert.True(chinese.Count == 0, "Chinese in English mode:\n" + string.Join("\n", chinese.Take(30)));

    /// <summary>
    /// The Chinese check takes each text that ShownTexts.All returns, but only active and enabled
    /// ones count as having been on screen.
    /// </summary>
    private void Look(LevelRun run, string stage)
    {
        var texts = ShownTexts.All(run.Runtime);
        ShownTexts.AddChinese(texts, $"{stage} ({run.Runtime.Scenes.ActiveScene?.Name})", chinese);
        foreach (var text in texts)
        {
            if (text.IsActiveAndEnabled)
                onScreen.Add(ShownTexts.Drawn(text));
        }
    }

    /// <summary>
    /// Needs the whole drawn text to match, at any earlier look in the test and not just now.
    /// </summary>
    private void Saw(params string[] texts)
    {
        foreach (var text in texts)
            Assert.True(onScreen.Contains(text), $"'{text}' was never on screen");
    }

    /// <summary>Steps <paramref name="seconds"/>, looking at every text each twelfth of a second (the autoplay is quick to press).</summary>
    private void Watch(LevelRun run, float seconds, string stage)
    {
        // Five frames a round at 60 a second: half a second is 30 frames and so 6 looks. It ends
        // early once the runtime asks to quit, which lets callers pass a generous limit.
        for (var frames = 0; frames < seconds * 60f && !run.Runtime.QuitRequested; frames += 5)
        {
            run.Step(5);
            Look(run, stage);
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void EveryPrefabAndSceneOfTheShippedContentDrawsEnglishInEnglishAndItsOwnTextsInChinese(string language)
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-english-content").FullName;
        var (options, error) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--seed", "3", "--lang", language]);
        Assert.True(options != null, error);
        var runtime = GameLauncher.CreateRuntime(options, TextWriter.Null);
        var library = (ContentLibrary)runtime.Scenes.Source!;
        var host = new HeadlessHost(runtime);
        var changed = new SortedSet<string>(StringComparer.Ordinal);
        var seen = 0;
        // In Chinese each text must be drawn just as it is stored; in English none may draw a
        // Chinese character. The count covers both languages.
        void Check(IEnumerable<Palmstorm.Engine.UI.Text> texts, string where)
        {
            foreach (var text in texts)
            {
                seen++;
                if (language == "zh" && text.Shown != text.Content)
                    changed.Add($"{where}: {ShownTexts.PathOf(text.Transform)}: '{text.Content}' shown as '{text.Shown}'");
            }
            if (language == "en")
                ShownTexts.AddChinese(texts, where, chinese);
        }

        var root = ContentCopy.ShippedRoot;
        // Ordinal order makes the files come in the same order on each machine.
        foreach (var file in Directory.GetFiles(Path.Combine(root, "prefabs"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Turns the file into the name the library knows: prefabs/a/b.json under the root
            // becomes prefabs/a/b, with forward slashes on each platform.
            var path = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length];
            Check(ShownTexts.Of(library.GetPrefab(path)), path);
        }
        foreach (var file in Directory.GetFiles(Path.Combine(root, "scenes"), "*.json").Order(StringComparer.Ordinal))
        {
            var scene = Path.GetFileNameWithoutExtension(file);
            Assert.True(runtime.Scenes.LoadSceneNow(scene), scene);
            // A few frames let the scene's objects start and set their texts before these are
            // read.
            host.Step(5);
            Check(ShownTexts.All(runtime), "scene " + scene);
        }

        // Without this, a content folder that yielded hardly any texts would pass unnoticed.
        Assert.True(seen > 300, $"only {seen} texts in the content");
        NoChinese();
        Assert.True(changed.Count == 0, string.Join("\n", changed.Take(30)));
        runtime.Shutdown();
    }

    [Fact]
    public void TwoLevelsPlayedThroughTheirStartScreenOffersAndLevelEndsShowNoChinese()
    {
        // Level 6 may open with a try offer; level 7's start screen offers the bonus level; a second launch
        // brings the daily chest.
        var run = new LevelRun(seed: 2, dataDir: Folder(6), more: ["--lang", "en"]);
        // The session asks the runtime to quit once two levels are logged, and that ends the long
        // Watch below.
        var session = new AutoplaySession(run.Runtime, TextWriter.Null, 2);
        run.Runtime.InputSource = new AutoplayInput(run.Runtime, 2, session);
        StepUntilLevel(run);

        // Twice the longest level time is only the upper limit.
        Watch(run, 2f * AutoplaySession.MaxLevelSeconds, "autoplay");

        Assert.True(session.Summaries.Count >= 2, run.Output.ToString());
        NoChinese();
        Saw("Start", "Daily reward", "Bonus level", "No thanks");
        // Either outcome will do, since a lost level has its end screen as well.
        Assert.True(onScreen.Contains("Level complete!") || onScreen.Contains("Level failed"), "no level end was on screen");
        Assert.Equal(0, run.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void ThePanelsOfTheStartScreenTheAdsAndTheLossScreenShowNoChinese()
    {
        var run = new LevelRun(seed: 4, dataDir: Folder(4), more: ["--lang", "en"]);
        StepUntilLevel(run);
        Look(run, "start screen");

        var shop = run.All<ShopPanel>().Single();
        shop.OpenShop();
        Watch(run, 0.5f, "shop");
        // Each tab is opened and watched, as its texts may not be up until then.
        foreach (var tab in shop.tabs)
        {
            shop.SwitchTabs(tab);
            Watch(run, 0.5f, "shop tab " + tab.Name);
        }
        shop.CloseShop();

        var settings = run.All<SettingsPanel>().Single();
        settings.OpenSettings();
        Watch(run, 0.5f, "settings");
        settings.CloseSettings();

        run.Press(Key.Escape);
        Watch(run, 0.5f, "quit screen");
        var quit = run.All<QuitScreen>().Single();
        Assert.True(quit.isShow);
        // The quit screen has to go before the later Enter press can start the level.
        quit.Stay();

        var developer = run.All<DevelopWindow>().Single();
        // The window is switched on directly, without its hidden trigger. The calls after it bring
        // up the logger label and the toast that Saw expects below.
        developer.container!.SetActive(true);
        developer.UpdateLoggerButton();
        developer.HandleConfigButton();
        developer.UnlockAllGuns();
        Watch(run, 0.5f, "developer window and toast");
        developer.Close();

        ADManager.Instance!.ShowRewardedAd(AdPlacements.ShopCoins);
        Watch(run, 0.5f, "rewarded video");
        // The video must still be running after half a second, or the watch that follows would
        // look at no ad.
        Assert.NotNull(InWindowAds.Instance!.Current);
        // Long enough for the countdown to run out and the reward message to come up.
        Watch(run, 40f, "rewarded video to its end");

        run.Press(Key.Enter);
        Watch(run, 3f, "level");
        // The loss is raised on the hub and not played out, since only its screen matters here.
        Observer.Instance!.CallOnLoseLevel();
        Watch(run, 6f, "loss");

        NoChinese();
        Saw("Shop", "Powers", "Skins", "Settings", "Language", "English", "Quit game", "Keep playing", "All powers unlocked",
            "Remote Logger is OFF", "Video ad", "Reward earned", "Level failed", "Restart", "Lv 1");
        // The number of seconds varies from look to look, so only the ending is compared.
        Assert.Contains(onScreen, t => t.EndsWith(" s left", StringComparison.Ordinal));
        Assert.Equal(0, run.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void TheFirstRunGuideAndTheFirstLevelsHintsShowNoChinese()
    {
        // With no guide page seen and no earlier launch counted, this is a first run.
        var run = new LevelRun(seed: 6, dataDir: Folder(1, guideSeen: false, secondLaunch: false), more: ["--lang", "en"]);
        StepUntilLevel(run);
        Look(run, "guide");
        var guide = run.All<GuidManager>().Single();
        for (var page = 0; page <= GuidManager.LastPage; page++)
        {
            // Pages are shown by direct call, so each is looked at whatever the player would have
            // to press to reach it.
            guide.Display(page);
            Watch(run, 0.5f, "guide page " + page);
        }

        run.Press(Key.Enter);
        Watch(run, 8f, "first level");

        NoChinese();
        Saw("Hold the screen", "Got it", "Win levels to unlock new powers and skins!");
    }

    [Fact]
    public void TheBrokenLevelNoticeIsInEnglish()
    {
        var run = new LevelRun(seed: 3, dataDir: Folder(1), content: BrokenContent.Copy(Breakage.Truncated, "Level1"), more: ["--lang", "en"]);
        // Waits up to 10 seconds. The pattern covers both a guard that does not exist yet and one
        // with no notice so far.
        for (var i = 0; i < 600 && LevelLoadGuard.Instance?.NoticeText is null or ""; i++)
            run.Step();

        var notice = LevelLoadGuard.Instance!.NoticeText;
        Assert.Contains("This level's file is broken", notice);
        Assert.Contains("scenes/Level1.json", notice);
        // The notice is also read as it is drawn, beside the property checked above.
        Look(run, "broken level notice");
        NoChinese();
    }
}
