/*
 * Runs the game as a child process with its own data directory and judges it from outside: by exit
 * code, error stream, player.log and the size of the screenshot it writes. One group of cases has
 * no usable display and must end with a hint; the others run on a virtual X screen and must finish
 * normally.
 */
using System.Buffers.Binary;
using Palmstorm.Desktop.Tests.Support;

namespace Palmstorm.Desktop.Tests.Host;

/// <summary>The built game run as a child process on displays and with settings that used to crash it natively.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class GameWindowRunTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("palmstorm-run-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    [Theory]
    [InlineData("x11", "cannot be reached")]
    [InlineData("wayland without socket", "no socket at")]
    [InlineData("wayland without X", "needs an X display")]
    public void AnUnreachableDisplayEndsWithTheHintAndExitCode2(string setup, string reason)
    {
        // The socket lies in dataDir because that folder is also handed over as XDG_RUNTIME_DIR.
        // Without the listener the same settings lead to "no socket at".
        using var listener = setup == "wayland without X" ? Listen(Path.Combine(dataDir, "wayland-test")) : null;
        var display = FreeDisplay.Find();
        // Each row sets either DISPLAY or WAYLAND_DISPLAY and leaves the other null, so that only
        // one route to a display is tried.
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = setup == "x11" ? display : null,
            ["WAYLAND_DISPLAY"] = setup == "x11" ? null : "wayland-test",
            ["XDG_RUNTIME_DIR"] = dataDir,
        };

        var (code, output, errors) = GameProcess.Run(["--data-dir", dataDir, "--frames", "5"], environment);

        Assert.True(code == 2, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("xvfb-run ./play", errors);
        Assert.Contains(reason, errors);
        if (setup == "x11")
            Assert.Contains($"'{display}'", errors);
    }

    [NeedsFact(Needs.Xvfb)]
    public void AWindowLargerThanTheScreenOpensAtTheScreensSize()
    {
        var shot = Path.Combine(dataDir, "big.png");

        // The requested shape is square and the screen's shorter side is 480, so the window should
        // open at 480x480. The screenshot then shows that the window really had the size the
        // message gives.
        var (code, output, errors) = GameProcess.Run(["--data-dir", dataDir, "--size", "99999x99999", "--frames", "5", "--screenshot", shot], xvfbScreen: "640x480x24");

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("Window size 99999x99999 does not fit the 640x480 screen; opening it at 480x480", errors);
        Assert.Equal((480, 480), PngSize(shot));
    }

    [NeedsFact(Needs.Xvfb)]
    public void UnderTheSoftwareRendererTheWindowSmoothsEdgesAndLogsItsFirstFrameAndPeakMemory()
    {
        var shot = Path.Combine(dataDir, "start.png");

        // No --size is given, so the 540x960 expected at the end is the size the game picks
        // itself.
        var (code, output, errors) = GameProcess.Run(["--data-dir", dataDir, "--frames", "3", "--screenshot", shot]);

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var log = File.ReadAllText(Path.Combine(dataDir, "player.log"));
        Assert.Contains("edges are smoothed after drawing instead of by 4x multisampling", log);
        // Single makes sure the figure is logged exactly once.
        var first = log.Split('\n').Single(l => l.Contains("First frame: ", StringComparison.Ordinal));
        // When no number can be read, -1 falls below the range and the test fails. The upper limit
        // is wide, as this checks for a plausible figure and not for speed.
        Assert.InRange(Palmstorm.Engine.Diagnostics.ProcessFigures.Parse(first, "First frame: ") ?? -1, 1, 60_000);
        Assert.Contains("(scene 0Preload)", first);
        var peak = log.Split('\n').Single(l => l.Contains("Peak working set: ", StringComparison.Ordinal));
        Assert.InRange(Palmstorm.Engine.Diagnostics.ProcessFigures.Parse(peak, "Peak working set: ") ?? -1, 1, 100_000);
        Assert.Equal((540, 960), PngSize(shot));
    }

    private static (int Width, int Height) PngSize(string path)
    {
        // A PNG starts with an 8-byte signature, then the length and type of the IHDR chunk, 4
        // bytes each. Width and height follow at bytes 16 and 20, big-endian.
        var header = File.ReadAllBytes(path).AsSpan(0, 24);
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(header[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(header[20..]));
    }

    private static System.Net.Sockets.Socket Listen(string path)
    {
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        socket.Listen(4);
        return socket;
    }
}
