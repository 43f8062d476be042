/*
 * Accepts loopback connections on a background loop and hands each one to its own task, so a slow
 * client never blocks the next. The serving task reads one request head, queues its target and
 * answers "ok", or holds the connection open in hanging mode. The test thread meets these tasks
 * only through the concurrent queue and the connection counter, which it polls. Disposing cancels
 * the one token that the loop and the serving tasks all wait on.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Palmstorm.Game.Tests.Analytics;

/// <summary>A loopback HTTP server that records the target of every GET it gets; a hanging one never answers.</summary>
internal sealed class RecordingServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly bool hang;
    private readonly Task accepting;

    public RecordingServer(bool hang = false)
    {
        this.hang = hang;
        listener.Start();
        // Port 0 lets the system choose a free port, so the real number can be read only after
        // Start has bound the listener.
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/exec";
        accepting = Task.Run(AcceptAsync);
    }

    public string Url { get; }

    /// <summary>The request targets ("/exec?deviceId=..."), in the order they arrived.</summary>
    public ConcurrentQueue<string> Targets { get; } = new();

    /// <summary>Connections taken, answered or not.</summary>
    public int Connections => connections;

    private int connections;

    /// <summary>Waits (a bounded while) until <paramref name="count"/> requests have arrived.</summary>
    public bool WaitFor(int count, Action step)
    {
        // Steps on the calling thread, so the game under test keeps running while it waits. If
        // nothing arrives it gives up after 2000 sleeps of 2 ms, about four seconds plus the
        // steps.
        for (var i = 0; i < 2000 && Targets.Count < count; i++)
        {
            step();
            Thread.Sleep(2);
        }
        return Targets.Count >= count;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref connections);
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[8192];
                // A head may come in several reads, so they are gathered until the blank line. A
                // read of zero means the client closed early, and nothing is recorded.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, stop.Token);
                    if (read == 0)
                        return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                var line = head.ToString()[..head.ToString().IndexOf("\r\n", StringComparison.Ordinal)];
                var parts = line.Split(' ');
                if (hang)
                {
                    // A hanging server leaves before the queue is touched: Connections rises but
                    // Targets stays empty.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                // "GET /exec?a=1 HTTP/1.1" splits into three parts and the middle one is kept. It
                // is queued before the answer is written, so a test can see a target whose sender
                // is still waiting.
                Targets.Enqueue(parts.Length > 1 ? parts[1] : line);
                var body = Encoding.ASCII.GetBytes("ok");
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), stop.Token);
                await stream.WriteAsync(body, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }
}
