using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Host;
using Palmstorm.Game.Launch;

var (options, error) = LaunchOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(error);
    return error == LaunchOptions.Usage ? 0 : 64;
}

var runtime = new GameRuntime(options.Seed);
runtime.Log.AddWriter(Console.Out);
runtime.Input.ScreenWidth = options.Width;
runtime.Input.ScreenHeight = options.Height;
runtime.Scenes.CreateScene("0Preload");

if (options.Headless)
{
    var host = new HeadlessHost(runtime);
    if (options.Frames > 0)
        host.Step(options.Frames);
    else
        while (!runtime.QuitRequested)
            host.Step();
    return 0;
}

if (!DisplayCheck.HasDisplay())
{
    Console.Error.WriteLine(DisplayCheck.HowToRun);
    return 2;
}
var window = new WindowHost(runtime, new WindowOptions
{
    Width = options.Width,
    Height = options.Height,
    MaxFrames = options.Frames,
    ScreenshotPath = options.Screenshot,
    Uncapped = options.Uncapped,
});
return window.Run();
