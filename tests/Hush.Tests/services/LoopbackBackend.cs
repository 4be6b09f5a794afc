/*
 * Runs a small HTTP server inside the test process. A background loop accepts connections and
 * hands each to its own task, which reads one request, records it, answers according to the
 * current mode and closes. Tests change the mode and read the recorded requests from their own
 * thread, so both are shared in thread-safe form. Disposing cancels one token that the accept, the
 * reads, the writes and the endless wait all observe.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Hush.Tests.Services;

/// <summary>
/// A games API on 127.0.0.1 speaking just enough HTTP/1.1: it records every request it reads in
/// full and answers as <see cref="Mode"/> says, including badly (garbage, never).
/// </summary>
public sealed class LoopbackBackend : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<Received> _received = new();
    /// <summary>
    /// Volatile because the test thread writes it while the serving tasks read it.
    /// </summary>
    private volatile BackendReply _mode;

    public LoopbackBackend(int port = 0, BackendReply mode = BackendReply.Ok)
    {
        _mode = mode;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        // Read only after Start: when the port asked for is 0, the system picks one at that point.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The base address the game is given; the session goes to BASE/v6/analytics/session.</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/api";

    public BackendReply Mode
    {
        get => _mode;
        set => _mode = value;
    }

    /// <summary>
    /// Returns a snapshot, so a list already taken does not grow when more requests arrive.
    /// </summary>
    public IReadOnlyList<Received> Requests => _received.ToArray();

    /// <summary>A port nothing listens on right now (a backend that is down).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling comes first, to release a pending accept and any silent connection. A task
        // that asks for the token after the source is disposed gets an ObjectDisposedException,
        // which both loops' filters catch.
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a connection that is never answered does not keep the next one from
            // being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                if (request is null)
                {
                    return;
                }

                // Recorded before the reply goes out, so a client that has its answer can already
                // find its request in the list. The mode is read after this, so a change made
                // while a request is arriving still applies to it.
                _received.Enqueue(request);
                var reply = _mode switch
                {
                    BackendReply.Ok => Answer(200, "OK", "{\"status\":\"ok\"}"),
                    BackendReply.ServerError => Answer(500, "Internal Server Error", "oops"),
                    BackendReply.ClientError => Answer(400, "Bad Request", "{\"error\":\"bad session\"}"),
                    BackendReply.Garbage => "this is not http at all\r\n\r\n",
                    BackendReply.TooManyRequests => Answer(429, "Too Many Requests", "{\"error\":\"slow down\"}"),
                    BackendReply.RequestTimeout => Answer(408, "Request Timeout", "{\"error\":\"too slow\"}"),
                    BackendReply.Binary => "\u001b]0;owned\u0007\u001b[2J\0\u0001\u0085\u00ff\u009b31m binary\r\n\r\n",
                    _ => null,
                };
                if (reply is null)
                {
                    // Never answers: hold the connection open until the test ends.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }

                // Latin-1 keeps every character below 0x100 as the byte of that value.
                var bytes = Encoding.Latin1.GetBytes(reply);
                await stream.WriteAsync(bytes, _stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// The length is counted in UTF-8 while the reply is sent as Latin-1; the two agree as long as
    /// the body is ASCII, as with the 15 bytes of the Ok body. "Connection: close" matches serving
    /// one request per connection.
    /// </summary>
    private static string Answer(int code, string reason, string body) =>
        $"HTTP/1.1 {code} {reason}\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    private async Task<Received?> ReadRequest(NetworkStream stream)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        var headEnd = -1;
        while (headEnd < 0)
        {
            var n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0)
            {
                return null;
            }

            buffer.Write(chunk, 0, n);
            // Searches from the beginning after each read, because the blank line may be split
            // between two reads. The length is passed along since the stream's inner array can be
            // longer than its content.
            headEnd = IndexOfHeadEnd(buffer.GetBuffer(), (int)buffer.Length);
        }

        var all = buffer.GetBuffer();
        var head = Encoding.ASCII.GetString(all, 0, headEnd).Split("\r\n");
        var requestLine = head[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in head.Skip(1))
        {
            // Splits at the first colon only, so a value such as a host with a port stays whole.
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
            {
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }

        var length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l, CultureInfo.InvariantCulture) : 0;
        // Skips the four bytes of the blank line. With headEnd at 200 the body starts at 204; if
        // 250 bytes have arrived and the length is 100, 46 body bytes are present and reading goes
        // on until 304.
        var bodyStart = headEnd + 4;
        while (buffer.Length - bodyStart < length)
        {
            var n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0)
            {
                return null;
            }

            buffer.Write(chunk, 0, n);
        }

        // Fetches the array again, because the writes above may have made the stream grow into a
        // new one.
        var body = Encoding.UTF8.GetString(buffer.GetBuffer(), bodyStart, length);
        return new Received(requestLine[0], requestLine[1], headers.GetValueOrDefault("Content-Type"), body);
    }

    private static int IndexOfHeadEnd(byte[] data, int length)
    {
        // Stops three bytes short of the end so that the four-byte comparison stays inside the
        // valid data.
        for (var i = 0; i + 3 < length; i++)
        {
            if (data[i] == '\r' && data[i + 1] == '\n' && data[i + 2] == '\r' && data[i + 3] == '\n')
            {
                return i;
            }
        }

        return -1;
    }

    public sealed record Received(string Method, string Path, string? ContentType, string Body);
}
