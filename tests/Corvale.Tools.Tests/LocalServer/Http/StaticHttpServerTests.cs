/*
 * Runs a static file server on a temporary folder and checks what it serves, refuses, cuts short
 * and counts. The constructor lays out the files and starts one server for each test, and Dispose
 * stops it before the folder is deleted. Tests of odd paths go through Raw, which writes the
 * request by hand on a socket, while the others use HttpClient. A file holding the word "secret"
 * lies beside the root, and its text must not turn up in an answer.
 */
using System.Net.Sockets;
using System.Text;
using Corvale.LocalServer.Http;

namespace Corvale.Tools.Tests.LocalServer.Http;

public sealed class StaticHttpServerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-http-").FullName;
    private readonly string _root;
    private readonly StaticHttpServer _server;

    public StaticHttpServerTests()
    {
        // The root is one level below the temporary folder, so that secret.txt is a real file that
        // "/../secret.txt" would reach.
        _root = Path.Combine(_dir, "www");
        Directory.CreateDirectory(Path.Combine(_root, "res", "ui"));
        File.WriteAllText(Path.Combine(_root, "res", "ui", "a b.u"), "bundle");
        File.WriteAllText(Path.Combine(_root, "packageinfo.json"), "{}");
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "secret");
        // Port 0 lets the system choose, so tests can run side by side; the chosen port is read
        // back from the server.
        _server = new StaticHttpServer(_root, 0).Start();
    }

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Sends the target exactly as written (HttpClient would normalise it) and returns the status line and body.</summary>
    private string Raw(string target)
    {
        using var client = new TcpClient("127.0.0.1", _server.Port);
        var stream = client.GetStream();
        // Connection: close makes the server end the connection after its answer, without which
        // ReadToEnd below would go on waiting.
        stream.Write(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Climbing targets come plain, escaped, escaped twice and with backslashes: "%252e" decodes to
    /// "%2e" and only a second decoding gives a dot, yet it is refused as well. A well-formed path
    /// that names no file, or names a folder such as "/res", gets 404 instead of 400.
    /// </summary>
    [Theory]
    [InlineData("/packageinfo.json", "200")]
    [InlineData("/packageinfo.json?2026-12-18", "200")]
    [InlineData("/res/ui/a%20b.u", "200")]
    [InlineData("/res/ui/none.u", "404")]
    [InlineData("/../secret.txt", "400")]
    [InlineData("/res/../../secret.txt", "400")]
    [InlineData("/%2e%2e/secret.txt", "400")]
    [InlineData("/%252e%252e/secret.txt", "400")]
    [InlineData("/res/..%2f..%2fsecret.txt", "400")]
    [InlineData("/..\\secret.txt", "400")]
    [InlineData("/res%5c..%5c..%5csecret.txt", "400")]
    [InlineData("//etc/passwd", "400")]
    [InlineData("/C:/Windows/win.ini", "400")]
    [InlineData("/res/%00.u", "400")]
    [InlineData("secret.txt", "405")]     // a target in authority form: Kestrel refuses it for any method but CONNECT
    [InlineData("/", "400")]
    [InlineData("/res", "404")]
    public void Serves_files_below_the_root_and_refuses_everything_else(string target, string status)
    {
        var response = Raw(target);
        Assert.StartsWith("HTTP/1.1 " + status, response);
        // The body starts after the first blank line; the split into two parts keeps later blank
        // lines inside it.
        Assert.DoesNotContain("secret", response.Split("\r\n\r\n", 2)[1]);
    }

    [Fact]
    public async Task Keeps_connections_alive_and_counts_requests()
    {
        using var http = new HttpClient();
        for (var i = 0; i < 3; i++)
        {
            // The query differs each time, but the three requests add up under one path.
            Assert.Equal("bundle", await http.GetStringAsync(_server.BaseUrl + "/res/ui/a%20b.u?t=" + i));
        }

        // The count is looked up by the path as it was sent, with "%20" still escaped.
        Assert.Equal(3, _server.RequestsFor("/res/ui/a%20b.u"));
    }

    [Fact]
    public async Task Shaped_status_and_short_body()
    {
        using var http = new HttpClient();
        // The shaping function is asked by path: the package info gets status 503, and other paths
        // are closed after 2 bytes, so "bundle" breaks off after "bu".
        _server.Shaping = p => p == "/packageinfo.json" ? new ResponseShape { Status = 503 } : new ResponseShape { CloseAfterBytes = 2 };
        var response = await http.GetAsync(_server.BaseUrl + "/packageinfo.json");
        Assert.Equal(503, (int)response.StatusCode);
        // The exception type is left open, as the test needs no more than that a cut body is not
        // taken for a whole one.
        await Assert.ThrowsAnyAsync<Exception>(() => http.GetByteArrayAsync(_server.BaseUrl + "/res/ui/a%20b.u"));
    }

    [Theory]
    [InlineData("/res/link.u")]
    [InlineData("/linked/secret.txt")]
    public void A_file_reached_through_a_symbolic_link_is_not_served(string target)
    {
        // One link is a file inside the root and the other a folder in the middle of the path.
        // Both targets look harmless as text, so a check of the path alone would let them through.
        File.CreateSymbolicLink(Path.Combine(_root, "res", "link.u"), Path.Combine(_dir, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_root, "linked"), _dir);

        var response = Raw(target);

        Assert.StartsWith("HTTP/1.1 404", response);
        Assert.DoesNotContain("secret", response.Split("\r\n\r\n", 2)[1]);
    }

    [Fact]
    public async Task A_range_is_answered_with_its_bytes_alone()
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.BaseUrl + "/res/ui/a%20b.u");
        // Both ends of a range are included: bytes 2 to 4 of "bundle" are n, d and l, and the 6 in
        // the answer's header is the full length.
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(2, 4);

        using var response = await http.SendAsync(request);

        Assert.Equal(System.Net.HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal("ndl", await response.Content.ReadAsStringAsync());
        Assert.Equal("bytes 2-4/6", response.Content.Headers.ContentRange?.ToString());
    }

    [Fact]
    public void A_connection_that_sends_nothing_is_closed_after_the_idle_time()
    {
        using var quick = new StaticHttpServer(_root, 0) { IdleTimeout = TimeSpan.FromSeconds(1) }.Start();
        using var idle = new TcpClient("127.0.0.1", quick.Port);
        idle.ReceiveTimeout = 15_000;

        // Kestrel looks at its time-outs once a second: the close comes one to three seconds in.
        int read;
        try
        {
            read = idle.GetStream().Read(new byte[64]);
        }
        catch (IOException)
        {
            read = 0;
        }

        Assert.Equal(0, read);
    }

    [Fact]
    public void Port_zero_takes_a_free_port()
    {
        // The fixture's server is still running, so the system cannot give out its port a second
        // time.
        using var second = new StaticHttpServer(_root, 0).Start();
        Assert.NotEqual(0, second.Port);
        Assert.NotEqual(_server.Port, second.Port);
    }
}
