/*
 * Calls DisplayCheck.Probe with X and Wayland settings under which no window can open, and checks
 * that it says why and mentions xvfb-run. The settings are passed as arguments, so the environment
 * of the test run plays no part in what is passed.
 */
using System.Net.Sockets;
using Palmstorm.Desktop.Tests.Support;
using Palmstorm.Engine.Desktop.Host;

namespace Palmstorm.Desktop.Tests.Host;

public sealed class DisplayCheckTests : IDisposable
{
    private readonly string runtimeDir = Directory.CreateTempSubdirectory("palmstorm-run-").FullName;

    public void Dispose() => Directory.Delete(runtimeDir, true);

    [Fact]
    public void AnXDisplayThatDoesNotAnswerIsNoDisplay()
    {
        var display = FreeDisplay.Find();

        var probe = DisplayCheck.Probe(display, null, null);

        Assert.False(probe.IsReachable);
        Assert.Contains($"'{display}'", probe.Message);
        Assert.Contains("xvfb-run", probe.Message);
    }

    /// <summary>
    /// The rows go one step further each time: no Wayland name, a name without a runtime folder, a
    /// folder without the socket, and a socket that listens.
    /// </summary>
    [Theory]
    [InlineData(null, null, "No display found")]
    [InlineData("wayland-test", null, "XDG_RUNTIME_DIR is not set")]
    [InlineData("wayland-test", "dir", "no socket at")]
    [InlineData("wayland-test", "listening", "needs an X display")]
    public void WithoutDisplayAWaylandSocketAloneOpensNoWindow(string? wayland, string? runtime, string reason)
    {
        // Only the last row gets a listener; for the others the variable is null, which using
        // accepts.
        using var listener = runtime == "listening" ? Listen(Path.Combine(runtimeDir, wayland!)) : null;

        var probe = DisplayCheck.Probe(null, wayland, runtime == null ? null : runtimeDir);

        Assert.False(probe.IsReachable);
        Assert.Contains(reason, probe.Message);
        Assert.Contains("xvfb-run", probe.Message);
    }

    /// <summary>
    /// Bind creates the socket file at the path. The caller disposes the socket, and the file goes
    /// with the folder.
    /// </summary>
    private static Socket Listen(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        socket.Listen(4);
        return socket;
    }
}
