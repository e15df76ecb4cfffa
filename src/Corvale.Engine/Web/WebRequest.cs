using System.Net;
using System.Net.Http.Headers;
using Corvale.Engine.Routines;
using Corvale.Engine.Storage;

namespace Corvale.Engine.Web;

/// <summary>How a request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,

    /// <summary>No answer: refused, reset, timed out, aborted, a file that cannot be read.</summary>
    NetworkError = 2,

    /// <summary>The server answered with a status outside 2xx.</summary>
    HttpError = 3,

    /// <summary>The body could not be written to the file it was to be saved in.</summary>
    WriteError = 4,
}

/// <summary>
/// One GET or form POST of an http(s):// or file:// address (the "jar:file://...!/assets/" form reads the
/// built-in assets folder). The transfer runs on the shared HTTP client's threads; the game only polls the
/// properties, once per frame from a routine, so nothing calls back on another thread.
/// </summary>
public sealed class WebRequest : IWait
{
    private const int ChunkSize = 64 * 1024;

    private static readonly HttpClient Client = CreateClient();

    /// <summary>The one HTTP client of the process, for callers that post on their own threads.</summary>
    public static HttpClient SharedClient => Client;

    private readonly CancellationTokenSource _cancel = new();
    private HttpContent? _content;
    private long _received;
    private volatile bool _done;
    private volatile bool _aborted;
    private byte[] _data = [];
    private string? _text;
    private Task? _task;
    private string? _savePath;

    private WebRequest(string url, HttpMethod method)
    {
        Url = url;
        Method = method;
    }

    public string Url { get; }

    public HttpMethod Method { get; }

    /// <summary>Seconds the whole request may take; 0 means no limit.</summary>
    public int Timeout { get; set; }

    public bool IsDone => _done;

    public WebRequestResult Result { get; private set; }

    /// <summary>The failure as text, null on success (and while running).</summary>
    public string? Error { get; private set; }

    public bool IsHttpError => Result == WebRequestResult.HttpError;

    public bool IsNetworkError => Result == WebRequestResult.NetworkError;

    /// <summary>The file the body is saved in (see <see cref="SaveTo"/>); null when it is kept in memory.</summary>
    public string? SavePath => _savePath;

    /// <summary>The HTTP status; 200 for a file that was read; 0 when there was no answer.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Body bytes received so far; readable at any moment from the polling thread.</summary>
    public ulong DownloadedBytes => (ulong)Interlocked.Read(ref _received);

    /// <summary>The body; empty until done.</summary>
    public byte[] Data => _done ? _data : [];

    /// <summary>The body as UTF-8 text (a leading byte-order mark dropped).</summary>
    public string Text => _done ? _text ??= DecodeText(_data) : "";

    bool IWait.KeepWaiting => !_done;

    public static WebRequest Get(string url) => new(url, HttpMethod.Get);

    /// <summary>A form POST ("application/x-www-form-urlencoded") of the given fields.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new(url, HttpMethod.Post) { _content = new FormUrlEncodedContent(fields) };

    /// <summary>A multipart form POST of the text fields and one binary field.</summary>
    public static WebRequest PostMultipart(
        string url, IEnumerable<KeyValuePair<string, string>> fields, string fileField, byte[] file, string fileName = "file")
    {
        var form = new MultipartFormDataContent();
        foreach (var (key, value) in fields)
        {
            form.Add(new StringContent(value), key);
        }

        var bytes = new ByteArrayContent(file);
        bytes.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(bytes, fileField, fileName);
        return new WebRequest(url, HttpMethod.Post) { _content = form };
    }

    /// <summary>
    /// Streams the body into <paramref name="path"/> on the transfer's own thread instead of keeping it in memory;
    /// <see cref="Data"/> stays empty. On any failure the partial file is deleted. Call before <see cref="Send"/>.
    /// </summary>
    public WebRequest SaveTo(string path)
    {
        if (_task is not null)
        {
            throw new InvalidOperationException("The request was already sent.");
        }

        _savePath = path;
        return this;
    }

    /// <summary>Starts the transfer; returns the request so it can be yielded directly.</summary>
    public WebRequest Send()
    {
        if (_task is not null)
        {
            throw new InvalidOperationException("The request was already sent.");
        }

        if (Timeout > 0)
        {
            _cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        }

        _task = Task.Run(RunAsync);
        return this;
    }

    /// <summary>Stops the transfer; the request then ends as a network error.</summary>
    public void Abort()
    {
        if (_done)
        {
            return;
        }

        _aborted = true;
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Maps a file or jar URL to a local path; null for other schemes.</summary>
    public static string? LocalPathOf(string url)
    {
        const string jar = "jar:file://";
        if (url.StartsWith(jar, StringComparison.OrdinalIgnoreCase))
        {
            var marker = url.IndexOf("!/assets/", StringComparison.Ordinal);
            if (marker < 0)
            {
                return null;
            }

            var relative = Uri.UnescapeDataString(StripQuery(url[(marker + "!/assets/".Length)..]));
            return Path.Combine(AppPaths.BuiltInAssetsPath, relative);
        }

        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            return Uri.UnescapeDataString(StripQuery(url["file://".Length..]));
        }

        return null;
    }

    /// <summary>A file URL for a local path, with the characters that would break a URL escaped.</summary>
    public static string FileUrl(string path)
    {
        var full = Path.GetFullPath(path).Replace('\\', '/');
        var parts = full.Split('/');
        return "file://" + string.Join('/', parts.Select(Uri.EscapeDataString));
    }

    private static string StripQuery(string s)
    {
        var q = s.IndexOf('?');
        return q < 0 ? s : s[..q];
    }

    private async Task RunAsync()
    {
        try
        {
            var local = LocalPathOf(Url);
            if (local is not null || Url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase))
            {
                await ReadFileAsync(local).ConfigureAwait(false);
            }
            else
            {
                await FetchAsync().ConfigureAwait(false);
            }
        }
        catch (SaveFailedException e)
        {
            Fail(WebRequestResult.WriteError, "Write file failed, path: " + _savePath + ", error: " + e.InnerException?.Message);
        }
        catch (OperationCanceledException)
        {
            Fail(WebRequestResult.NetworkError, _aborted ? "Request aborted" : "Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException
            or UriFormatException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(WebRequestResult.NetworkError, e.GetBaseException().Message);
        }
        finally
        {
            if (_savePath is not null && Result != WebRequestResult.Success)
            {
                TryDelete(_savePath);
            }

            _content?.Dispose();
            _done = true;
            _cancel.Dispose();
        }
    }

    private async Task ReadFileAsync(string? path)
    {
        if (path is null || Method != HttpMethod.Get)
        {
            Fail(WebRequestResult.NetworkError, "Unsupported URL: " + Url);
            return;
        }

        if (!File.Exists(path))
        {
            Fail(WebRequestResult.NetworkError, "Cannot read file: " + path);
            return;
        }

        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        await ReadBodyAsync(stream, stream.Length).ConfigureAwait(false);
        ResponseCode = 200;
        Result = WebRequestResult.Success;
    }

    private async Task FetchAsync()
    {
        using var message = new HttpRequestMessage(Method, Url) { Content = _content };
        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _cancel.Token)
            .ConfigureAwait(false);
        ResponseCode = (long)response.StatusCode;
        await using var stream = await response.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
        await ReadBodyAsync(stream, response.Content.Headers.ContentLength ?? 0).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            Fail(WebRequestResult.HttpError, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            return;
        }

        Result = WebRequestResult.Success;
    }

    private async Task ReadBodyAsync(Stream stream, long expected)
    {
        if (_savePath is not null)
        {
            await SaveBodyAsync(stream).ConfigureAwait(false);
            return;
        }

        using var body = new MemoryStream(expected is > 0 and < int.MaxValue ? (int)expected : 0);
        var buffer = new byte[ChunkSize];
        while (true)
        {
            var n = await stream.ReadAsync(buffer, _cancel.Token).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            body.Write(buffer, 0, n);
            Interlocked.Add(ref _received, n);
        }

        _data = body.ToArray();
    }

    private async Task SaveBodyAsync(Stream stream)
    {
        FileStream file;
        try
        {
            file = new FileStream(_savePath!, FileMode.Create, FileAccess.Write, FileShare.None, ChunkSize, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SaveFailedException(e);
        }

        await using (file.ConfigureAwait(false))
        {
            var buffer = new byte[ChunkSize];
            while (true)
            {
                var n = await stream.ReadAsync(buffer, _cancel.Token).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }

                try
                {
                    await file.WriteAsync(buffer.AsMemory(0, n), _cancel.Token).ConfigureAwait(false);
                }
                catch (IOException e)
                {
                    throw new SaveFailedException(e);
                }

                Interlocked.Add(ref _received, n);
            }

            try
            {
                await file.FlushAsync(CancellationToken.None).ConfigureAwait(false);
            }
            catch (IOException e)
            {
                throw new SaveFailedException(e);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            System.Diagnostics.Debug.WriteLine(e);
        }
    }

    /// <summary>Marks a failure of the local file, as opposed to the transfer.</summary>
    private sealed class SaveFailedException(Exception inner) : Exception(inner.Message, inner);

    private void Fail(WebRequestResult result, string error)
    {
        Result = result;
        Error = error;
    }

    private static string DecodeText(byte[] data)
    {
        ReadOnlySpan<byte> span = data;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }

        return System.Text.Encoding.UTF8.GetString(span);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxConnectionsPerServer = 32,
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };

        // Time limits are per request (Timeout, Abort); the client itself never gives up on its own.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }
}
