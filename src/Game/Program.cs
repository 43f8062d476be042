/*
 * Parses the arguments and runs the game, or prints the parse error and exits with 64.
 */
using Palmstorm.Game.Launch;

var (options, error) = LaunchOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(error);
    return 64;
}
return GameLauncher.Run(options, Terminal.Standard);
