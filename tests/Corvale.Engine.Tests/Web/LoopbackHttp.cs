/*
 * Answers HTTP requests over a real loopback socket, so that client code can be tested against
 * replies of any shape, including broken ones. The constructor starts listening and leaves an
 * accept loop running in the background; each connection is served by its own task, which reads
 * one request, hands it to the responder and then closes. Dispose cancels the token that both the
 * accept loop and the responders receive.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Corvale.Engine.Tests.Web;

/// <summary>A one-purpose HTTP/1.1 responder on 127.0.0.1 for request tests: each request gets the reply the test chose.</summary>
internal sealed class LoopbackHttp : IDisposable
{
    /// <summary>
    /// Gets the raw stream, so a responder may use Reply or write a partial answer itself. The path
    /// still includes the query string, and the connection closes once the returned task ends.
    /// </summary>
    public delegate Task Responder(string method, string path, string body, NetworkStream stream, CancellationToken token);

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers can run side by side; BaseUrl reads
    /// the chosen one back.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Responder _responder;

    public LoopbackHttp(Responder responder)
    {
        _responder = responder;
        _listener.Start();
        _ = AcceptAsync();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public static async Task Reply(NetworkStream stream, int status, byte[] body, string reason = "OK")
    {
        var head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} {reason}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head);
        await stream.WriteAsync(body);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancelling or stopping the listener surfaces here as an exception, which ends
                // the loop quietly.
                return;
            }

            // Not awaited, so a stalled reply does not keep the next connection waiting.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var buffer = new byte[65536];
            var total = 0;
            int headerEnd;
            while ((headerEnd = IndexOfHeaderEnd(buffer, total)) < 0)
            {
                var n = await stream.ReadAsync(buffer.AsMemory(total));
                if (n == 0)
                {
                    return;
                }

                total += n;
            }

            var head = Encoding.ASCII.GetString(buffer, 0, headerEnd);
            var lines = head.Split("\r\n");
            var first = lines[0].Split(' ');
            // The slice skips the 15 characters of "Content-Length:". A request without that
            // header, such as a plain GET, yields 0 and so an empty body.
            var length = lines.Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                .Select(l => int.Parse(l[15..].Trim())).FirstOrDefault();
            // The 4 is the blank-line sequence after the head. Part of the body may already have
            // arrived along with the head, so the count starts from the bytes read so far.
            while (total < headerEnd + 4 + length)
            {
                total += await stream.ReadAsync(buffer.AsMemory(total));
            }

            var body = Encoding.UTF8.GetString(buffer, headerEnd + 4, length);
            try
            {
                await _responder(first[0], first[1], body, stream, _stop.Token);
            }
            catch (Exception)
            {
                // The client went away or the test stopped.
            }
        }
    }

    /// <summary>
    /// Returns the index of the first byte of CR LF CR LF, which is also the length of the head, or
    /// -1 while the sequence is incomplete.
    /// </summary>
    private static int IndexOfHeaderEnd(byte[] b, int count)
    {
        for (var i = 3; i < count; i++)
        {
            if (b[i - 3] == '\r' && b[i - 2] == '\n' && b[i - 1] == '\r' && b[i] == '\n')
            {
                return i - 3;
            }
        }

        return -1;
    }
}
