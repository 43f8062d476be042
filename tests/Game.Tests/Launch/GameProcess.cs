using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Storage;

namespace Palmstorm.Game.Tests.Launch;

/// <summary>The built game started as a child process on a data folder, its output collected; killed if still running at the end.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Collect(e.Data);
        process.ErrorDataReceived += (_, e) => Collect(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public string Output
    {
        get
        {
            lock (output)
                return output.ToString();
        }
    }

    /// <summary>Starts <c>dotnet Palmstorm.dll</c> of this build with the given arguments.</summary>
    public static GameProcess Start(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (SignalsIgnoredHere())
        {
            // A child inherits ignored signals and .NET then leaves them ignored: give the game the defaults a
            // player's terminal gives it.
            info.ArgumentList.Add("--default-signal=INT,TERM");
            info.ArgumentList.Add(info.FileName);
            info.FileName = "env";
        }
        info.ArgumentList.Add(GameAssembly());
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("the game did not start"));
    }

    /// <summary>The store in <paramref name="folder"/> as the next start would read it (only once the game is gone:
    /// opening a store clears a temporary file, which may be the running game's save in progress).</summary>
    public static PreferenceStore Store(string folder) => new(folder, new Log());

    /// <summary>An integer of the store file while the game runs, read without touching anything; null if not there yet.</summary>
    public static int? PeekInt(string folder, string key)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, PreferenceStore.FileName)));
            return document.RootElement.TryGetProperty(key, out var value) && value.TryGetInt32(out var n) ? n : null;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Waits until the condition holds or the process ends; false on either of those or the time-out.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
                return true;
            if (process.HasExited)
                return condition();
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>The exit code, or null if the process did not end within the time-out.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
            return null;
        // The parameterless wait also drains the redirected output.
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Sends a signal by name ("TERM", "INT") through kill(1).</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (!kill.WaitForExit(10_000) || kill.ExitCode != 0)
            throw new InvalidOperationException($"kill -s {name} {Id} failed");
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private void Collect(string? line)
    {
        if (line == null)
            return;
        lock (output)
            output.AppendLine(line);
    }

    // A test run started in the background without job control ignores SIGINT (Linux: the SigIgn mask of /proc).
    private static bool SignalsIgnoredHere()
    {
        const ulong interruptAndTerminate = (1UL << (2 - 1)) | (1UL << (15 - 1));
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                    return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & interruptAndTerminate) != 0;
            }
        }
        catch (IOException)
        {
        }
        return false;
    }

    // The SDK names the dotnet that runs the tests; outside it the one on the path does.
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    // src/Game/bin/<configuration>/net10.0/Palmstorm.dll, in the configuration these tests were built in.
    private static string GameAssembly()
    {
        var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = testBin.Name;
        var configuration = testBin.Parent!.Name;
        for (var dir = testBin; dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Palmstorm.slnx")))
            {
                var dll = Path.Combine(dir.FullName, "src", "Game", "bin", configuration, framework, "Palmstorm.dll");
                return File.Exists(dll) ? dll : throw new FileNotFoundException($"build the game first: {dll} is missing");
            }
        }
        throw new DirectoryNotFoundException($"no Palmstorm.slnx above {testBin.FullName}");
    }
}
