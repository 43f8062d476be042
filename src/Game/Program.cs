using Palmstorm.Game.Launch;

var (options, error) = LaunchOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(error);
    return error == LaunchOptions.Usage ? 0 : 64;
}
return GameLauncher.Run(options, Console.Out);
