/*
 * Listens from the constructor on and runs one background task that accepts a connection, notes
 * the request, waits for the release and writes the response. A test gives Url to its client, may
 * watch RequestArrived and call Release, and disposes the server to end the task.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Palmstorm.Game.Tests.Services;

/// <summary>Answers one HTTP GET on a loopback port with a fixed body, optionally only once released.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task serving;
    private volatile bool requestArrived;

    public LoopbackServer(string body, bool held = false)
    {
        // Port 0 lets the system pick a free port, which is known only after Start, so Url is
        // built afterwards.
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/remote-config";
        if (!held)
            release.SetResult();
        serving = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            using var stream = client.GetStream();
            var buffer = new byte[4096];
            // A single read stands for the whole request; its content is not looked at.
            _ = await stream.ReadAsync(buffer);
            requestArrived = true;
            await release.Task;
            var bytes = Encoding.UTF8.GetBytes(body);
            // Content-Length counts the UTF-8 bytes, not the characters: "é" is one character but
            // two bytes.
            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(head);
            await stream.WriteAsync(bytes);
        });
    }

    public string Url { get; }

    public bool RequestArrived => requestArrived;

    public void Release() => release.TrySetResult();

    /// <summary>An address on loopback where nothing listens.</summary>
    public static string DeadUrl()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // The probe is closed on return, which leaves a port that was free a moment ago.
        return $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/remote-config";
    }

    public void Dispose()
    {
        // Frees a held answer, then Stop ends an accept still pending. The error that causes
        // surfaces in Wait and is swallowed.
        release.TrySetResult();
        listener.Stop();
        try
        {
            serving.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }
}
