using Palmstorm.Game.Launch;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Launch;

// The launcher binds the game's process-wide state (GameStatics) to the runtime it makes.
[Collection(GameStateCollection.Name)]
public class GameLauncherTests
{
    private static LaunchOptions Options(params string[] args)
    {
        var (o, error) = LaunchOptions.Parse(args);
        Assert.True(o != null, error);
        return o;
    }

    [Fact]
    public void TheShippedContentPassesTheCheckWithTheGamesTypesKnown()
    {
        var output = new StringWriter();

        var code = GameLauncher.CheckContent(Options(), output);

        Assert.True(code == 0, output.ToString());
    }

    [Fact]
    public void HeadlessRunStartsTheStartUpSceneAndStops()
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-run").FullName;
        var output = new StringWriter();

        var code = GameLauncher.Run(Options("--headless", "--frames", "120", "--seed", "3", "--data-dir", data), output);

        Assert.True(code == 0, output.ToString());
        Assert.True(File.Exists(Path.Combine(data, "device-id")));
    }

    [Fact]
    public void ABrokenStartSceneIsReportedNotThrown()
    {
        var content = Directory.CreateTempSubdirectory("palmstorm-content").FullName;
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "index.json"), """{ "scenes": ["0Preload"] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "0Preload.json"), """{ "objects": [ { "name": "A", "components": [ { "NoSuchThing": {} } ] } ] }""");
        var output = new StringWriter();

        var run = GameLauncher.Run(Options("--headless", "--frames", "5", "--content", content, "--data-dir", content), output);
        var check = GameLauncher.CheckContent(Options("--content", content), output);

        Assert.Equal(1, run);
        Assert.Equal(1, check);
        Assert.Contains("scenes/0Preload.json", output.ToString());
        Assert.Contains("NoSuchThing", output.ToString());
    }
}
