/*
 * Plays a broken HTTP endpoint for tests, with the fault fixed at construction. AcceptAsync takes
 * connections in a loop and gives each to its own ServeAsync, which reads the request head, counts
 * it, waits for the shared release and lets AnswerAsync act out the fault. The waits on the
 * network and on the release end through the stop token, which Dispose cancels. For the refusing
 * fault there is no listener and no task, only a bound socket.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Palmstorm.Game.Tests.Services;

/// <summary>
/// A loopback HTTP endpoint that answers every GET the way its fault says, each only once released, so a test can
/// step frames while the request is still held.
/// </summary>
internal sealed class MisbehavingServer : IDisposable
{
    private readonly EndpointFault fault;
    private readonly byte[] document;
    private readonly TcpListener? listener;
    private readonly Socket? bound;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Shared by all requests: once completed it stays so, and later requests pass straight
    /// through. Continuations run elsewhere, so Release returns without writing answers on the
    /// caller's thread.
    /// </summary>
    private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task? accepting;
    /// <summary>
    /// Raised by connection tasks that may run at the same time, hence Interlocked for the
    /// increment and Volatile for the read.
    /// </summary>
    private int requests;

    public MisbehavingServer(EndpointFault fault, string document)
    {
        this.fault = fault;
        this.document = Encoding.UTF8.GetBytes(document);
        int port;
        if (fault == EndpointFault.Refuses)
        {
            // Bound but never listening: refused, and no one else can take the port while the test runs.
            bound = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            bound.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            port = ((IPEndPoint)bound.LocalEndPoint!).Port;
        }
        else
        {
            listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            port = ((IPEndPoint)listener.LocalEndpoint).Port;
            accepting = Task.Run(AcceptAsync);
        }
        Url = $"http://127.0.0.1:{port}/exec";
    }

    public string Url { get; }

    /// <summary>Requests read so far.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>Lets the held requests, and every later one, have their answers (a hanging fault still never answers).</summary>
    public void Release() => release.TrySetResult();

    public void Dispose()
    {
        release.TrySetResult();
        stop.Cancel();
        listener?.Stop();
        bound?.Dispose();
        try
        {
            // Waits up to two seconds for the accept loop only; connection tasks end by themselves
            // through the cancelled token. There is no loop to wait for when the fault is Refuses.
            accepting?.Wait(TimeSpan.FromSeconds(2));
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
                client = await listener!.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a connection held back does not keep the next one from being
            // accepted.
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
                // The head may arrive in pieces, so reading goes on until the blank line that ends
                // it. A client that closes earlier is not counted.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, stop.Token);
                    if (read == 0)
                        return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                // Counted before the wait, so a test can see that a request has arrived while its
                // answer is still held.
                Interlocked.Increment(ref requests);
                await release.Task.WaitAsync(stop.Token);
                await AnswerAsync(stream);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// Returning closes the connection, as ServeAsync then disposes the client. The endless delays
    /// end only by cancellation, which ServeAsync catches.
    /// </summary>
    private async Task AnswerAsync(NetworkStream stream)
    {
        switch (fault)
        {
            case EndpointFault.Hangs:
                await Task.Delay(Timeout.Infinite, stop.Token);
                break;
            case EndpointFault.SlowBody:
                // Promises the full length, sends half and keeps the connection open: of 100
                // bytes, 50 arrive and the client waits for the rest.
                await WriteAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {document.Length}\r\n\r\n");
                await stream.WriteAsync(document.AsMemory(0, document.Length / 2), stop.Token);
                await Task.Delay(Timeout.Infinite, stop.Token);
                break;
            case EndpointFault.WrongStatus:
                // The body is the valid document, so only the status tells the client not to use
                // it.
                await WriteAsync(stream, $"HTTP/1.1 500 Internal Server Error\r\nContent-Length: {document.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(document, stop.Token);
                break;
            case EndpointFault.NotJson:
                var page = "<html><body>Service Unavailable</body></html>";
                // The page is plain ASCII, so its character count is also its byte count.
                await WriteAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: {page.Length}\r\nConnection: close\r\n\r\n{page}");
                break;
            case EndpointFault.HugeBody:
                // No Content-Length is sent, so the body lasts until the connection closes. It
                // opens a string that is never ended.
                await WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n{\"LevelsVariant\": 1, \"pad\": \"");
                var padding = Enumerable.Repeat((byte)'x', 64 * 1024).ToArray();
                // 16 blocks of 64 KiB make 1 MiB of padding, 1,048,576 bytes.
                for (var i = 0; i < 16; i++)
                    await stream.WriteAsync(padding, stop.Token);
                break;
            case EndpointFault.TruncatedBody:
                // Sends half like SlowBody but then returns, so the client sees the connection end
                // before the promised length.
                await WriteAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {document.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(document.AsMemory(0, document.Length / 2), stop.Token);
                break;
        }
    }

    private Task WriteAsync(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text), stop.Token).AsTask();
}
