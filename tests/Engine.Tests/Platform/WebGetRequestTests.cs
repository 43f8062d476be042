/*
 * Runs WebGetRequest against real loopback sockets, with raw HTTP replies written by hand. The
 * tests that need an answer listen on a port picked by the system, let a background task serve one
 * connection, start the request and poll it through WaitDone. They check the request first and
 * await the server task last, so that an exception inside the server still fails the test. Refused
 * URLs and refused connections need no server at all.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Palmstorm.Engine.Platform;
using Xunit;

namespace Palmstorm.Engine.Tests.Platform;

public sealed class WebGetRequestTests
{
    [Fact]
    public async Task Get_ReadsTheAnswerOfALocalServer()
    {
        // Port 0 asks the system for a free port, so the real number has to be read back from
        // LocalEndpoint after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var server = Task.Run(() =>
        {
            using var client = listener.AcceptTcpClient();
            using var stream = client.GetStream();
            var buffer = new byte[4096];
            // The request is read once and its content ignored: the reply is the same for whatever
            // path and query arrive.
            _ = stream.Read(buffer, 0, buffer.Length);
            var reply = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
            stream.Write(reply, 0, reply.Length);
        });

        var request = WebGetRequest.Get($"http://127.0.0.1:{port}/log?x=1", TimeSpan.FromSeconds(5));
        WaitDone(request);

        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("ok", request.Text);
        await server;
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("ftp://example.org/x")]
    public void Get_RefusesAnythingButHttp(string url)
    {
        var request = WebGetRequest.Get(url, TimeSpan.FromSeconds(1));

        // There is no WaitDone here, so a refused URL has to come back from Get already finished.
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void Get_ToAClosedPortEndsWithAnError()
    {
        // Bound but never listening: connections are refused, and no other test or process can take the port
        // while this one runs (a port closed again after probing could be handed out before the request).
        using var bound = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        bound.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)bound.LocalEndPoint!).Port;

        var request = WebGetRequest.Get($"http://127.0.0.1:{port}/", TimeSpan.FromSeconds(5));
        WaitDone(request);

        Assert.NotNull(request.Error);
    }

    /// <summary>
    /// The rows cover an excess announced by Content-Length, an excess of a single byte that shows
    /// up only while reading, and a far larger body, also unannounced.
    /// </summary>
    [Theory]
    [InlineData(true, WebGetRequest.DefaultMaxBodyBytes + 1)]
    [InlineData(false, WebGetRequest.DefaultMaxBodyBytes + 1)]
    [InlineData(false, 8 * 1024 * 1024)]
    public async Task Get_RefusesABodyPastTheBoundWhateverTheServerSaysItsLengthIs(bool sayLength, int length)
    {
        var head = sayLength ? $"HTTP/1.1 200 OK\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n" : "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n";
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var server = Serve(listener, Encoding.ASCII.GetBytes(head), length);

        var request = WebGetRequest.Get($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/", TimeSpan.FromSeconds(10));
        WaitDone(request);

        Assert.Equal("the answer is larger than 64 KiB", request.Error);
        Assert.Equal(string.Empty, request.Text);
        await server;
    }

    [Fact]
    public async Task Get_ReadsABodyRightAtTheBoundAndDropsAByteOrderMark()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The head array also carries the first three body bytes, the UTF-8 byte order mark. With
        // 97 'x's after it the body is exactly the 100 bytes allowed below, and only the 97
        // letters may reach Text.
        var server = Serve(listener, [.. "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8, 0xEF, 0xBB, 0xBF], 100 - 3);

        var request = WebGetRequest.Get($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/", TimeSpan.FromSeconds(10), maxBodyBytes: 100);
        WaitDone(request);

        Assert.Null(request.Error);
        Assert.Equal(new string('x', 97), request.Text);
        await server;
    }

    // Answers one request with the head and then so many 'x's; a client that hangs up early ends it quietly.
    private static Task Serve(TcpListener listener, byte[] head, int bodyLength) => Task.Run(() =>
    {
        using var client = listener.AcceptTcpClient();
        using var stream = client.GetStream();
        var buffer = new byte[4096];
        _ = stream.Read(buffer, 0, buffer.Length);
        try
        {
            stream.Write(head, 0, head.Length);
            var chunk = Enumerable.Repeat((byte)'x', 8192).ToArray();
            // The last write is cut to what remains: 97 bytes go out as one short write, 8 MiB as
            // 1024 full chunks.
            for (var sent = 0; sent < bodyLength; sent += chunk.Length)
                stream.Write(chunk, 0, Math.Min(chunk.Length, bodyLength - sent));
        }
        catch (IOException)
        {
        }
    });

    private static void WaitDone(WebGetRequest request)
    {
        // The deadline turns a request that hangs into a failed assert instead of a stuck test
        // run.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsDone && DateTime.UtcNow < deadline)
            Thread.Sleep(5);
        Assert.True(request.IsDone, "request never finished");
    }
}
