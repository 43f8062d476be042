using System.Diagnostics;

namespace Palmstorm.Desktop.Tests.Support;

/// <summary>Runs the built game as a child process, with its own environment and a time limit, and collects
/// what it printed: the faults these tests look for take the whole process down.</summary>
internal static class GameProcess
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>The repository's root (the folder with Palmstorm.slnx) above the test binaries.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Palmstorm.slnx")))
                    return dir.FullName;
            }
            throw new InvalidOperationException($"no Palmstorm.slnx above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>The game built in the same configuration as these tests (bin/CONFIG/net10.0).</summary>
    public static string GameDll
    {
        get
        {
            var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var configuration = framework.Parent!.Name;
            var dll = Path.Combine(RepositoryRoot, "src", "Game", "bin", configuration, framework.Name, "Palmstorm.dll");
            return File.Exists(dll) ? dll : throw new InvalidOperationException($"the game is not built at {dll} (dotnet build Palmstorm.slnx -c {configuration})");
        }
    }

    /// <summary>Runs the game with <paramref name="args"/>; a null value in <paramref name="environment"/>
    /// removes that variable. With <paramref name="xvfbScreen"/> ("640x480x24") it runs under xvfb-run. The run
    /// fails the test when it takes longer than <paramref name="limit"/> (<see cref="Limit"/> by default).</summary>
    public static (int ExitCode, string Output, string Errors) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? xvfbScreen = null, TimeSpan? limit = null)
    {
        var within = limit ?? Limit;
        using var process = Process.Start(StartInfo(args, environment, xvfbScreen)) ?? throw new InvalidOperationException("the game did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(within))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the game did not finish within {within.TotalSeconds} s; it printed:\n{output.Result}\n{errors.Result}");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>How <see cref="Run"/> starts the game, for tests that watch or stop the process themselves.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? xvfbScreen = null)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (xvfbScreen != null)
        {
            psi.FileName = "xvfb-run";
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add($"-screen 0 {xvfbScreen}");
            psi.ArgumentList.Add(host);
        }
        else
        {
            psi.FileName = host;
        }
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
                psi.Environment.Remove(key);
            else
                psi.Environment[key] = value;
        }
        return psi;
    }

    /// <summary>True when a program of this name is on PATH.</summary>
    public static bool OnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, program)))
                return true;
        }
        return false;
    }
}
