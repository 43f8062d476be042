/*
 * Checks the English table text/en.json and the choice between Chinese and English. The Chinese
 * text is the key: a Text keeps it in Content, while Shown gives what the current language makes
 * of it. One group of tests compares the table with the strings gathered from the content's JSON
 * and, by reflection, from the game assembly. The other starts runtimes with a stored preference,
 * a --lang option or both and looks at the language that results. Those runs bind static game
 * state, so it has to be reset after each one.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Services;
using Palmstorm.Game.Settings;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Play;
using SettingsPanel = Palmstorm.Game.Settings.Settings;

namespace Palmstorm.Game.Tests.Settings;

[Collection(GameStateCollection.Name)]
public sealed partial class LanguageTests : IDisposable
{
    /// <summary>
    /// Runs after each test through xUnit, and is also called by the settings test between its
    /// runs. The current services are disposed first, because Bind(null, null) then lets go of
    /// them.
    /// </summary>
    public void Dispose()
    {
        GameServices.Current?.Dispose();
        GameServices.Bind(null, null);
        GameStatics.Reset(null);
    }

    /// <summary>
    /// Parse reports a bad table by returning null and a problem text. Throwing that text makes a
    /// test fail with the cause and not with a null reference.
    /// </summary>
    private static Dictionary<string, string> Table() =>
        TextTable.Parse(File.ReadAllBytes(Path.Combine(ContentCopy.ShippedRoot, "text", "en.json")), out var problem)
            ?? throw new InvalidOperationException(problem);

    // Every string of the scenes, prefabs and data files (the text resources are word lists, never shown).
    private static IEnumerable<string> ContentStrings()
    {
        var root = ContentCopy.ShippedRoot;
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var folder in new[] { "scenes", "prefabs", "data" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder), "*.json", SearchOption.AllDirectories))
            {
                // The document is disposed once its strings have been handed out. GetString
                // creates separate strings, so they stay usable afterwards.
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file), options);
                foreach (var s in Strings(doc.RootElement))
                    yield return s;
            }
        }
    }

    /// <summary>
    /// Walks arrays and objects to any depth and yields only string values. Property names,
    /// numbers, booleans and nulls give nothing: {"a": ["x", 3]} yields just x.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (var s in Strings(item))
                        yield return s;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    foreach (var s in Strings(p.Value))
                        yield return s;
                break;
        }
    }

    // The texts the code writes: constants, and the defaults of the components' and text holders' string fields.
    private static IEnumerable<string> CodeStrings()
    {
        foreach (var type in typeof(SettingsPanel).Assembly.GetTypes())
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                // IsLiteral picks out constants only, and their value is read without running any
                // static constructor. This comes before the check below, so constants of abstract
                // and static classes are gathered too.
                if (field.IsLiteral && field.FieldType == typeof(string) && field.GetRawConstantValue() is string constant)
                    yield return constant;
            }
            var holdsTexts = typeof(Component).IsAssignableFrom(type) || type.IsDefined(typeof(SerializableAttribute), false);
            // Activator can create neither an abstract type nor an open generic one, and it needs
            // a public constructor without parameters, so these types are skipped before it is
            // called.
            if (type.IsAbstract || type.IsGenericTypeDefinition || !holdsTexts || type.GetConstructor(Type.EmptyTypes) == null)
                continue;
            // Creating an instance runs the field initializers, which is the only way to see the
            // default texts, as reflection on the type alone does not show them.
            var instance = Activator.CreateInstance(type);
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.FieldType == typeof(string) && field.GetValue(instance) is string value)
                    yield return value;
            }
        }
    }

    [Fact]
    public void EveryChineseTextOfTheContentAndTheCodeHasAnEnglishEntryThatKeepsItsPlaceholders()
    {
        var table = Table();
        var written = ContentStrings().Concat(CodeStrings()).Where(ShownTexts.HasChinese).ToHashSet(StringComparer.Ordinal);

        // The lookup is by the exact string, so a text that differs from its key by one space or
        // punctuation mark counts as missing.
        var missing = written.Where(s => !table.ContainsKey(s)).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "no English entry for:\n" + string.Join("\n", missing));
        // Two texts known to exist guard the gathering itself: if it came back empty, nothing
        // would be missing and the check above would pass without having checked anything.
        Assert.Contains("{0}级", written);
        Assert.Contains("剩余 {0} 秒", written);
        // Goes through the whole table and not just the gathered texts, so an entry that no
        // gathered string uses has to keep the rules as well.
        foreach (var (chinese, english) in table)
        {
            Assert.False(ShownTexts.HasChinese(english), english);
            // Printable ASCII only: the font's atlas always carries it, whatever font the system has.
            Assert.True(english.All(c => c == '\n' || c is >= ' ' and <= '~'), $"'{english}' leaves printable ASCII");
            Assert.Equal(Placeholders(chinese), Placeholders(english));
        }
    }

    /// <summary>
    /// Sorting lets the translation move its placeholders: "{1}/{0}" and "{0}/{1}" both give
    /// "{0},{1}". Repeats are kept, so a placeholder used twice must appear twice in the other
    /// language.
    /// </summary>
    private static string Placeholders(string text) => string.Join(",", Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    /// <summary>
    /// A colour tag is matched with everything up to its closing bracket, so a translation that
    /// changes the colour fails just like one that drops the tag.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}|</?color[^>]*>|</?b>")]
    private static partial Regex Placeholder();

    /// <summary>
    /// The runtime is given no language here, so both sides of each entry must be collected
    /// whichever language is shown later.
    /// </summary>
    [Fact]
    public void TheFontIsBuiltWithTheEnglishTextsAndTheTextsOnlyCodeWrites()
    {
        var runtime = new Palmstorm.Engine.Host.GameRuntime();
        var texts = new ContentLibrary(ContentCopy.ShippedRoot, runtime).CollectTexts();
        foreach (var (chinese, english) in Table())
        {
            Assert.Contains(english, texts);
            Assert.Contains(chinese, texts);
        }
    }

    /// <summary>
    /// The option wins, then a stored language that is known, then Chinese. A stored "fr" is
    /// unknown, so the game shows "zh" and names the value in the log.
    /// </summary>
    [Theory]
    // Stored choice, launch option, the language shown.
    [InlineData(null, null, "zh")]
    [InlineData("en", null, "en")]
    [InlineData("en", "zh", "zh")]
    [InlineData(null, "en", "en")]
    [InlineData("fr", null, "zh")]
    public void TheLaunchOptionBeatsTheStoredChoiceForOneRunWithoutChangingIt(string? stored, string? option, string shown)
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-lang").FullName;
        if (stored != null)
            File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{ \"Language\": \"{stored}\" }}");
        string[] args = option == null ? ["--headless", "--data-dir", data] : ["--headless", "--data-dir", data, "--lang", option];
        var (options, error) = LaunchOptions.Parse(args);
        Assert.True(options != null, error);
        var log = new StringWriter();

        var runtime = GameLauncher.CreateRuntime(options, log);

        Assert.Equal(shown, runtime.UI.Texts.Language);
        // Chinese is the source text and needs no table, so a count above 50 is expected for
        // English and must not occur for Chinese.
        Assert.Equal(shown == "en", runtime.UI.Texts.Count > 50);
        // Starting up writes nothing back: "en" stays stored under --lang zh, even the unknown
        // "fr" is kept, and without a stored choice the preference reads as empty.
        Assert.Equal(stored ?? string.Empty, runtime.Preferences.GetLanguage());
        if (stored == "fr")
            Assert.Contains("'fr'", log.ToString());
    }

    /// <summary>
    /// The three cases are a value of the wrong type, an object that breaks off, and no file at
    /// all, shown by null.
    /// </summary>
    [Theory]
    [InlineData("{ \"开始\": 3 }", "must be a string")]
    [InlineData("{ \"开始\": \"Start\"", "not valid JSON")]
    [InlineData(null, "not found")]
    public void ABrokenOrMissingTableIsNamedByTheContentCheckAndTheGameStaysInChinese(string? table, string reason)
    {
        // Works on a copy, because the table is overwritten or deleted below and the other tests
        // read the shipped one.
        var content = ContentCopy.Make("palmstorm-lang-table");
        var file = Path.Combine(content, "text", "en.json");
        if (table == null)
            File.Delete(file);
        else
            File.WriteAllText(file, table);
        var data = Directory.CreateTempSubdirectory("palmstorm-lang-table-data").FullName;
        var (options, error) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--content", content, "--lang", "en"]);
        Assert.True(options != null, error);

        var check = new StringWriter();
        var code = GameLauncher.CheckContent(options, check);
        var log = new StringWriter();
        var runtime = GameLauncher.CreateRuntime(options, log);

        // A missing table passes the content check with code 0, while a broken one gives 1 and is
        // named. The launcher's log gives the reason in all three cases, and --lang en still ends
        // in Chinese.
        Assert.Equal(table == null ? 0 : 1, code);
        if (table != null)
            Assert.Contains($"text/en.json: ", check.ToString());
        Assert.Contains(reason, log.ToString());
        Assert.Equal("zh", runtime.UI.Texts.Language);
    }

    [Fact]
    public void AnUnknownLanguageOnTheCommandLineIsRefusedWithTheOnesThereAre()
    {
        // A refusal gives null options together with a message, which is why the other tests
        // assert that options is not null and pass the error along.
        var (options, error) = LaunchOptions.Parse(["--lang", "de"]);
        Assert.Null(options);
        Assert.Equal("--lang takes zh or en, not 'de'", error);
    }

    [Fact]
    public void TheSettingsSwitchShowsEnglishAtOnceAndTheChoiceHoldsOnTheNextStartUnlessTheLaunchSaysOtherwise()
    {
        var run = new LevelRun(seed: 3, dataDir: FolderAtLevel(4));
        StepUntilLevel(run);
        var settings = run.All<SettingsPanel>().Single();
        var start = run.All<StartButton>().Single().GetComponentInChildren<Text>(true)!;
        Assert.Equal("开始", start.Shown);
        Assert.False(settings.languageButton!.IsOn);

        settings.OpenSettings();
        // Setting IsOn does what a player's tap would do. The single frame after it is all the
        // time the texts have to change.
        settings.languageButton.IsOn = true;
        run.Step();

        Assert.Equal("Start", start.Shown);
        // The content stays Chinese while English is shown, and that is what lets the switch back
        // below find the source text again.
        Assert.Equal("开始", start.Content);
        var title = ShownTexts.Of(settings.GameObject).Single(t => t.Content == "设置" && t.Name == "Title");
        Assert.Equal("Settings", title.Shown);
        Assert.Equal("English", settings.languageButton.GetComponentInChildren<Text>(true)!.Shown);
        Assert.Equal("en", run.Runtime.Preferences.GetLanguage());
        // The upgrade labels are filled in from a pattern with a number, so they are found by
        // their ending. The list must be non-empty first, since Assert.All passes on an empty one.
        var upgrades = ShownTexts.All(run.Runtime).Where(t => t.Content.EndsWith('级')).ToList();
        Assert.NotEmpty(upgrades);
        Assert.All(upgrades, t => Assert.StartsWith("Lv ", t.Shown));

        settings.languageButton.IsOn = false;
        run.Step();
        Assert.Equal("开始", start.Shown);
        Assert.Equal("设置", title.Shown);
        Assert.Equal("zh", run.Runtime.Preferences.GetLanguage());

        // English is left on before the shutdown, so the next run has a stored choice to find.
        settings.languageButton.IsOn = true;
        settings.CloseSettings();
        run.Runtime.Shutdown();
        // Clears the static state so that the next run in this process begins as a new start
        // would. Only the data folder is handed on.
        Dispose();

        var again = new LevelRun(seed: 3, dataDir: run.DataDir);
        Assert.Equal("en", again.Runtime.UI.Texts.Language);
        StepUntilLevel(again);
        Assert.True(again.All<SettingsPanel>().Single().languageButton!.IsOn);
        again.Runtime.Shutdown();
        Dispose();

        // The third run reuses the folder that holds "en". The option shows Chinese for this run,
        // and the stored choice must still be "en" at its end.
        var chinese = new LevelRun(seed: 3, dataDir: run.DataDir, more: ["--lang", "zh"]);
        Assert.Equal("zh", chinese.Runtime.UI.Texts.Language);
        StepUntilLevel(chinese);
        Assert.Equal("开始", chinese.All<StartButton>().Single().GetComponentInChildren<Text>(true)!.Shown);
        Assert.Equal("en", chinese.Runtime.Preferences.GetLanguage());
        chinese.Runtime.Shutdown();
    }

    private static void StepUntilLevel(LevelRun run)
    {
        // The limit of 1200 frames keeps a preload that never finishes from looping forever; the
        // assertion after the loop then reports it.
        for (var i = 0; i < 1200 && run.Runtime.Scenes.ActiveScene?.Name == GameConstants.PreloadSceneName; i++)
            run.Step();
        Assert.NotEqual(GameConstants.PreloadSceneName, run.Runtime.Scenes.ActiveScene?.Name);
        run.Step(10);
    }

    /// <summary>
    /// The two level keys are one apart: a uiLevel of 4 is stored as currentLevel 3 and
    /// currentUILevel 4. Range takes a count, so LastPage + 1 covers the guide pages from 0 to
    /// LastPage.
    /// </summary>
    private static string FolderAtLevel(int uiLevel)
    {
        var dir = Directory.CreateTempSubdirectory("palmstorm-lang-switch").FullName;
        var guide = string.Join(", ", Enumerable.Range(0, Palmstorm.Game.Tutorials.GuidManager.LastPage + 1).Select(p => $"\"{Palmstorm.Game.Tutorials.GuidManager.KeyOf(p)}\": 1"));
        File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{ \"currentLevel\": {uiLevel - 1}, \"currentUILevel\": {uiLevel}, {guide} }}");
        return dir;
    }
}
