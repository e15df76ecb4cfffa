using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Corvale.LocalServer.Http;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for a folder of files (the built resources and the package info).
/// GET and HEAD, keep-alive, no directory listings; targets that are not plain paths below the folder are refused.
/// A POST goes to <see cref="PostHandler"/> when one is set (the analytics collector), otherwise it is refused.
/// </summary>
public sealed class StaticHttpServer : IDisposable
{
    private const int MaxHeaderBytes = 16 * 1024;
    private const int MaxBodyBytes = 8 * 1024 * 1024;

    private readonly string _root;
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    private Task? _accept;

    public StaticHttpServer(string root, int port = 0)
    {
        _root = Path.GetFullPath(root);
        _listener = new TcpListener(IPAddress.Loopback, port);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public string Root => _root;

    /// <summary>Chooses a misbehaviour per request path (tests); null serves normally.</summary>
    public Func<string, ResponseShape?>? Shaping { get; set; }

    /// <summary>
    /// Serves a file's body made fresh for each GET: the request path and the file's full path in, the body out,
    /// or null to send the file as it is (the package info's maintenance windows).
    /// </summary>
    public Func<string, string, byte[]?>? Rewrite { get; set; }

    /// <summary>Answers a POST: the request target and the raw body in, the status code out.</summary>
    public Func<string, byte[], int>? PostHandler { get; set; }

    /// <summary>How many requests each path (without query) received.</summary>
    public int RequestsFor(string path) => _requests.TryGetValue(path, out var n) ? n : 0;

    public int TotalRequests => _requests.Values.Sum();

    public void ResetCounts() => _requests.Clear();

    public StaticHttpServer Start()
    {
        _listener.Start(512);
        _accept = AcceptLoopAsync();
        return this;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accept?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            client.NoDelay = true;
            _ = Task.Run(() => ServeConnectionAsync(client));
        }
    }

    private async Task ServeConnectionAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[MaxHeaderBytes];
                var filled = 0;
                while (!_stop.IsCancellationRequested)
                {
                    var (request, consumed, total) = await ReadRequestAsync(stream, buffer, filled).ConfigureAwait(false);
                    if (request is null)
                    {
                        return;
                    }

                    filled = total - consumed;
                    Buffer.BlockCopy(buffer, consumed, buffer, 0, filled);
                    if (!await RespondAsync(stream, request).ConfigureAwait(false))
                    {
                        return;
                    }
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The peer went away or the server stops.
            }
        }
    }

    private sealed record Request(string Method, string Target, bool KeepAlive, byte[] Body);

    private async Task<(Request? Request, int Consumed, int Filled)> ReadRequestAsync(NetworkStream stream, byte[] buffer, int filled)
    {
        while (true)
        {
            var end = HeaderEnd(buffer, filled);
            if (end >= 0)
            {
                var head = Encoding.ASCII.GetString(buffer, 0, end);
                var lines = head.Split("\r\n");
                var parts = lines[0].Split(' ');
                if (parts.Length != 3)
                {
                    return (null, 0, 0);
                }

                var keepAlive = !parts[2].Equals("HTTP/1.0", StringComparison.OrdinalIgnoreCase);
                var contentLength = 0;
                foreach (var line in lines.Skip(1))
                {
                    var colon = line.IndexOf(':');
                    if (colon <= 0)
                    {
                        continue;
                    }

                    var name = line[..colon].Trim();
                    var value = line[(colon + 1)..].Trim();
                    if (name.Equals("Connection", StringComparison.OrdinalIgnoreCase))
                    {
                        keepAlive = !value.Equals("close", StringComparison.OrdinalIgnoreCase);
                    }
                    else if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                    {
                        int.TryParse(value, out contentLength);
                    }
                }

                if (contentLength < 0 || contentLength > MaxBodyBytes)
                {
                    return (null, 0, 0);
                }

                // The body follows the head: part of it may already be in the buffer, the rest is read on.
                var body = new byte[contentLength];
                var start = end + 4;
                var inBuffer = Math.Min(contentLength, filled - start);
                Buffer.BlockCopy(buffer, start, body, 0, inBuffer);
                var got = inBuffer;
                while (got < contentLength)
                {
                    var read = await stream.ReadAsync(body.AsMemory(got), _stop.Token).ConfigureAwait(false);
                    if (read == 0)
                    {
                        return (null, 0, 0);
                    }

                    got += read;
                }

                return (new Request(parts[0], parts[1], keepAlive, body), start + inBuffer, filled);
            }

            if (filled == buffer.Length)
            {
                return (null, 0, 0);
            }

            var n = await stream.ReadAsync(buffer.AsMemory(filled), _stop.Token).ConfigureAwait(false);
            if (n == 0)
            {
                return (null, 0, 0);
            }

            filled += n;
        }
    }

    private async Task<bool> RespondAsync(NetworkStream stream, Request request)
    {
        if (request.Method == "POST" && PostHandler is { } post)
        {
            var postPath = request.Target.Split('?', 2)[0];
            _requests.AddOrUpdate(postPath, 1, static (_, n) => n + 1);
            int answer;
            try
            {
                answer = Shaping?.Invoke(postPath)?.Status ?? post(request.Target, request.Body);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"POST handler failed: {e.GetType().Name}: {e.Message}");
                answer = 500;
            }

            await WriteHeadAsync(stream, answer, answer == 200 ? "OK" : "Refused", 0, request.KeepAlive).ConfigureAwait(false);
            return request.KeepAlive;
        }

        if (request.Method is not ("GET" or "HEAD"))
        {
            await WriteHeadAsync(stream, 405, "Method Not Allowed", 0, false).ConfigureAwait(false);
            return false;
        }

        var path = StaticPath.Resolve(_root, request.Target);
        var counted = request.Target.Split('?', 2)[0];
        _requests.AddOrUpdate(counted, 1, static (_, n) => n + 1);
        if (path is null)
        {
            await WriteHeadAsync(stream, 400, "Bad Request", 0, false).ConfigureAwait(false);
            return false;
        }

        var shape = Shaping?.Invoke(counted);
        if (shape?.Status is { } status)
        {
            await WriteHeadAsync(stream, status, "Shaped", 0, request.KeepAlive).ConfigureAwait(false);
            return request.KeepAlive;
        }

        if (!File.Exists(path))
        {
            await WriteHeadAsync(stream, 404, "Not Found", 0, request.KeepAlive).ConfigureAwait(false);
            return request.KeepAlive;
        }

        if (shape is null && Rewrite?.Invoke(counted, path) is { } made)
        {
            await WriteHeadAsync(stream, 200, "OK", made.Length, request.KeepAlive).ConfigureAwait(false);
            if (request.Method != "HEAD")
            {
                await stream.WriteAsync(made, _stop.Token).ConfigureAwait(false);
            }

            return request.KeepAlive;
        }

        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024, useAsync: true);
        await WriteHeadAsync(stream, 200, "OK", file.Length, request.KeepAlive).ConfigureAwait(false);
        if (request.Method == "HEAD")
        {
            return request.KeepAlive;
        }

        if (shape is null)
        {
            await file.CopyToAsync(stream, 64 * 1024, _stop.Token).ConfigureAwait(false);
            return request.KeepAlive;
        }

        await SendShapedAsync(stream, file, shape).ConfigureAwait(false);
        return false;
    }

    private async Task SendShapedAsync(NetworkStream stream, FileStream file, ResponseShape shape)
    {
        var limit = Math.Min(shape.StallAfterBytes ?? long.MaxValue, shape.CloseAfterBytes ?? long.MaxValue);
        var chunk = shape.BytesPerSecond is { } rate ? Math.Max(1, rate / 20) : 64 * 1024;
        var buffer = new byte[chunk];
        long sent = 0;
        while (sent < limit)
        {
            var n = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(chunk, limit - sent)), _stop.Token).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            await stream.WriteAsync(buffer.AsMemory(0, n), _stop.Token).ConfigureAwait(false);
            await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
            sent += n;
            if (shape.BytesPerSecond is not null)
            {
                await Task.Delay(TimeSpan.FromMilliseconds(50), ServerClock.System, _stop.Token).ConfigureAwait(false);
            }
        }

        if (shape.StallAfterBytes is not null)
        {
            // Hold the connection open without sending until the client gives up or the server stops.
            var probe = new byte[1];
            while (await stream.ReadAsync(probe, _stop.Token).ConfigureAwait(false) > 0)
            {
            }
        }
    }

    private static Task WriteHeadAsync(NetworkStream stream, int status, string reason, long length, bool keepAlive)
    {
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Length: {length}\r\nContent-Type: application/octet-stream\r\n"
            + $"Cache-Control: no-store\r\nConnection: {(keepAlive ? "keep-alive" : "close")}\r\n\r\n";
        return stream.WriteAsync(Encoding.ASCII.GetBytes(head)).AsTask();
    }

    private static int HeaderEnd(byte[] b, int count)
    {
        for (var i = 3; i < count; i++)
        {
            if (b[i] == '\n' && b[i - 1] == '\r' && b[i - 2] == '\n' && b[i - 3] == '\r')
            {
                return i - 3;
            }
        }

        return -1;
    }
}
