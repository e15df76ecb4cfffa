/*
 * Runs web requests from start to end and checks how each outcome is reported: success, HTTP
 * error, network error or failed local write. Most tests start a LoopbackHttp whose responder
 * shapes the reply, send a request to its BaseUrl and wait in Finish before reading any result.
 * File and jar addresses are answered from disk and need no server. Files go into a temporary
 * folder that each test gets for itself.
 */
using System.Net.Sockets;
using System.Text;
using Corvale.Engine.Storage;
using Corvale.Engine.Web;

namespace Corvale.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share this folder,
    /// and Dispose removes it with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-web-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Blocks until the request is done and hands it back, so calls can be chained. The 20-second
    /// limit turns a request that never ends into a failed test instead of a hung run.
    /// </summary>
    private static WebRequest Finish(WebRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20)), "request never ended");
        return request;
    }

    [Fact]
    public void Get_reads_body_status_and_byte_count()
    {
        using var server = new LoopbackHttp((m, p, b, s, t) => LoopbackHttp.Reply(s, 200, Encoding.UTF8.GetBytes("hello " + p)));
        var request = Finish(WebRequest.Get(server.BaseUrl + "/a/b.dat?x=1").Send());

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello /a/b.dat?x=1", request.Text);
        // Both sides count bytes of the body alone, without the response head: 18 here.
        Assert.Equal((ulong)request.Data.Length, request.DownloadedBytes);
    }

    [Fact]
    public void Http_error_status_is_an_error_distinct_from_a_network_error()
    {
        using var server = new LoopbackHttp((m, p, b, s, t) => LoopbackHttp.Reply(s, 404, "gone"u8.ToArray(), "Not Found"));
        var request = Finish(WebRequest.Get(server.BaseUrl + "/missing").Send());
        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(404, request.ResponseCode);
        Assert.Contains("404", request.Error);

        // A port nothing listens on: refused.
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        // Binding to port 0 and stopping again yields a port number that was free a moment ago. No
        // HTTP answer ever arrives, so the response code stays 0.
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var refused = Finish(WebRequest.Get($"http://127.0.0.1:{port}/x").Send());
        Assert.True(refused.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(refused.Error));
        Assert.Equal(0, refused.ResponseCode);
    }

    [Fact]
    public void Abort_ends_a_stalled_transfer_with_an_error_and_keeps_bytes_so_far()
    {
        var release = new TaskCompletionSource();
        using var server = new LoopbackHttp(async (m, p, b, s, t) =>
        {
            // Announces 1000 bytes, sends 100 and then waits, which keeps the transfer open in the
            // middle of its body.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"), t);
            await s.WriteAsync(new byte[100], t);
            await s.FlushAsync(t);
            await release.Task.WaitAsync(t);
        });
        var request = WebRequest.Get(server.BaseUrl + "/stall").Send();
        // Waiting for exactly 100 bytes makes sure that the abort hits a running transfer and not
        // one still connecting.
        Assert.True(SpinWait.SpinUntil(() => request.DownloadedBytes == 100, TimeSpan.FromSeconds(20)));
        Assert.False(request.IsDone);

        request.Abort();
        Finish(request);
        Assert.True(request.IsNetworkError);
        Assert.Equal("Request aborted", request.Error);
        // Lets the responder's wait end, so its task can complete.
        release.TrySetResult();
    }

    [Fact]
    public void Body_shorter_than_announced_is_a_network_error()
    {
        using var server = new LoopbackHttp(async (m, p, b, s, t) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nConnection: close\r\n\r\n"), t);
            // The responder returns after 10 of the 1000 bytes and the connection closes. Although
            // the status was 200, the result has to be a network error.
            await s.WriteAsync(new byte[10], t);
        });
        var request = Finish(WebRequest.Get(server.BaseUrl + "/short").Send());
        Assert.True(request.IsNetworkError);
    }

    [Fact]
    public void Save_to_streams_the_body_into_a_file_and_removes_it_on_failure()
    {
        using var server = new LoopbackHttp((m, p, b, s, t) =>
            p == "/ok" ? LoopbackHttp.Reply(s, 200, new byte[300_000]) : LoopbackHttp.Reply(s, 500, "err"u8.ToArray(), "Oops"));
        var target = Path.Combine(_dir, "a.u.tmp");
        var ok = Finish(WebRequest.Get(server.BaseUrl + "/ok").SaveTo(target).Send());
        Assert.Equal(WebRequestResult.Success, ok.Result);
        Assert.Equal(300_000, new FileInfo(target).Length);
        // A body saved to a file is not kept in memory as well, so Data is empty while the byte
        // count still covers the whole transfer.
        Assert.Empty(ok.Data);
        Assert.Equal(300_000ul, ok.DownloadedBytes);

        var failed = Finish(WebRequest.Get(server.BaseUrl + "/bad").SaveTo(Path.Combine(_dir, "b.u.tmp")).Send());
        Assert.True(failed.IsHttpError);
        // The error body of a 500 reply must not be left behind under the target name, where it
        // could pass for a finished download.
        Assert.False(File.Exists(Path.Combine(_dir, "b.u.tmp")));

        // A folder where the file must go: the local write fails, not the transfer.
        Directory.CreateDirectory(Path.Combine(_dir, "c.u.tmp"));
        var unwritable = Finish(WebRequest.Get(server.BaseUrl + "/ok").SaveTo(Path.Combine(_dir, "c.u.tmp")).Send());
        // The server answers 200 here, so the failure is neither an HTTP nor a network error but
        // has a result of its own.
        Assert.Equal(WebRequestResult.WriteError, unwritable.Result);
        Assert.StartsWith("Write file failed", unwritable.Error);
    }

    [Fact]
    public void Form_post_sends_encoded_fields()
    {
        string? received = null;
        using var server = new LoopbackHttp((m, p, b, s, t) =>
        {
            // Recorded before the reply goes out, so the value is set by the time the client sees
            // the request as done.
            received = m + " " + b;
            return LoopbackHttp.Reply(s, 200, "ok"u8.ToArray());
        });
        var fields = new Dictionary<string, string> { ["name"] = "a b", ["n"] = "1&2" };
        var request = Finish(WebRequest.Post(server.BaseUrl + "/post", fields).Send());
        Assert.Equal(WebRequestResult.Success, request.Result);
        // Form encoding turns the space into + and the ampersand inside the value into %26; left
        // as it was, that ampersand would start another field.
        Assert.Equal("POST name=a+b&n=1%262", received);
    }

    [Fact]
    public void File_and_jar_urls_read_local_files_with_escaped_names()
    {
        // A bare # in an address would start a fragment and cut the path short, so the file is
        // found only if FileUrl escapes it and the request undoes that.
        var persistent = Path.Combine(_dir, "with space#x");
        Directory.CreateDirectory(persistent);
        File.WriteAllText(Path.Combine(persistent, "main.dat"), "\uFEFFa,b,1;");
        var file = Finish(WebRequest.Get(WebRequest.FileUrl(Path.Combine(persistent, "main.dat"))).Send());
        Assert.Equal(WebRequestResult.Success, file.Result);
        // The byte order mark written at the start of the file is not part of Text.
        Assert.Equal("a,b,1;", file.Text);

        var builtIn = Path.Combine(_dir, "builtin");
        Directory.CreateDirectory(Path.Combine(builtIn, "data"));
        File.WriteAllBytes(Path.Combine(builtIn, "data", "t_x.u"), [7, 8]);
        // This path is static and shared by the whole process, so it is put back in the finally
        // block even when a check fails.
        var saved = AppPaths.BuiltInAssetsPath;
        AppPaths.BuiltInAssetsPath = builtIn;
        try
        {
            // What follows "!/assets/" is looked up under BuiltInAssetsPath, so data/t_x.u is the
            // file written above; the test creates no such archive.
            var jar = Finish(WebRequest.Get("jar:file:///opt/app.apk!/assets/data/t_x.u").Send());
            Assert.Equal([7, 8], jar.Data);
            var missing = Finish(WebRequest.Get("jar:file:///opt/app.apk!/assets/none.u").Send());
            Assert.True(missing.IsNetworkError);
        }
        finally
        {
            AppPaths.BuiltInAssetsPath = saved;
        }
    }
}
