using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using DecompressionMethods = System.Net.DecompressionMethods;

namespace Corvale.Game.Resources;

/// <summary>
/// One bundle's way into the cache, run on the transfer's own thread: the body goes into a temporary file
/// in the cache's staging folder, and only a complete body of the listed size is moved into place, so a
/// kill at any moment leaves the old copy or the new one. The frame thread only watches it (bytes so far,
/// the stall timer and the deadline, counted in frame time) and may abort it.
/// </summary>
public sealed class BundleTransfer
{
    private const int ChunkSize = 256 * 1024;

    /// <summary>
    /// Bodies up to this declared size are held in memory (pooled) until the commit writes them in one go, so a lane
    /// can hand the disk work off and fetch its next bundle meanwhile; larger ones stream into a temporary file. A
    /// lane holds two bodies at the most (one fetched, one being written): 40 MB for ten lanes at the worst.
    /// </summary>
    public const int MemoryBodyLimit = 2 * 1024 * 1024;

    /// <summary>
    /// The folder below the cache that temporary files are written in, itself split into a few sub-folders. A file
    /// system orders the creations and renames within one folder one after another: a temporary file beside its
    /// bundle doubled that work in the bundle's folder and held ten small transfers to half the speed of plain
    /// writes. List names never have a segment ending in ".tmp", so no bundle ever needs these folders.
    /// </summary>
    public const string StagingFolderName = ".staging.tmp";

    private const int StagingFolderCount = 16;

    private static readonly HttpClient Client = CreateClient();

    /// <summary>Temporary files that a running transfer or write owns; the start-up sweep leaves them alone.</summary>
    private static readonly ConcurrentDictionary<string, byte> ActiveTemps = new(StringComparer.Ordinal);

    private static int s_tempCounter;

    private readonly CancellationTokenSource _cancel = new();
    private byte[]? _body;
    private string? _temp;
    private long _received;
    private volatile bool _done;
    private volatile string? _abortReason;

    public BundleTransfer(BundleItem item, string url, int timeLimitSeconds)
    {
        Item = item;
        Url = url;
        TimeLimit = timeLimitSeconds;
    }

    public BundleItem Item { get; }

    public string Url { get; }

    /// <summary>Seconds the whole request may take.</summary>
    public int TimeLimit { get; }

    public bool IsDone => _done;

    /// <summary>Body bytes received so far.</summary>
    public ulong Received => (ulong)Interlocked.Read(ref _received);

    /// <summary>The failure as text; null on success and while running.</summary>
    public string? Error { get; private set; }

    /// <summary>True when the request failed in the transfer (no answer, an HTTP error, an abort), not at the bundle's checks.</summary>
    public bool TransferFailed { get; private set; }

    /// <summary>True when the failure was the cache refusing the file.</summary>
    public bool WriteFailed { get; private set; }

    /// <summary>Frame-thread bookkeeping: bytes already counted into the progress, the stall timer and the deadline.</summary>
    internal ulong Counted { get; set; }

    internal float Stall { get; set; }

    internal float Deadline { get; set; }

    internal bool Watched { get; set; }

    /// <summary>Stops the transfer; it then ends with <paramref name="reason"/> as its error, or as an aborted request.</summary>
    public void Abort(string? reason = null)
    {
        if (_done)
        {
            return;
        }

        _abortReason = reason ?? "Request aborted";
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Fetches the bundle and moves it into place. <paramref name="stillWanted"/> is asked once more before the
    /// move, so a downloader that was stopped meanwhile never replaces a cached file. Never throws.
    /// </summary>
    public async Task RunAsync(Func<bool> stillWanted)
    {
        await FetchAsync().ConfigureAwait(false);
        Commit(stillWanted);
    }

    /// <summary>
    /// The network part: the body of a small bundle into memory, that of a large one into a temporary file. On a
    /// failure <see cref="Error"/> is set and the transfer is done; otherwise <see cref="Commit"/> or
    /// <see cref="Discard"/> must follow. Never throws.
    /// </summary>
    public async Task FetchAsync()
    {
        var ok = false;
        try
        {
            if (TimeLimit > 0)
            {
                _cancel.CancelAfter(TimeSpan.FromSeconds(TimeLimit));
            }

            if (Item.LengthDeclared && Item.Length <= MemoryBodyLimit)
            {
                _body = ArrayPool<byte>.Shared.Rent(Item.Length);
            }
            else
            {
                _temp = NewTempPath(BundleLoader.GetAssetBundlePersistPath(Item.Name));
            }

            if (!await FetchBodyAsync().ConfigureAwait(false))
            {
                return;
            }

            // A body of another size than the list gives is a broken transfer, never the bundle.
            var received = Received;
            if (Item.LengthDeclared && received != (ulong)Item.Length)
            {
                Error = string.Format(CultureInfo.InvariantCulture, "Size mismatch, got {0} of {1} bytes", received, Item.Length);
                return;
            }

            ok = true;
        }
        catch (Exception e)
        {
            // Nothing may escape the transfer's thread; the frame thread reads the failure.
            Fail(e.GetBaseException().Message, transfer: true);
        }
        finally
        {
            if (!ok)
            {
                Release(moved: false);
            }
        }
    }

    /// <summary>
    /// The disk part, after a good <see cref="FetchAsync"/>: a body held in memory goes to a temporary file in the
    /// staging folder, and the temporary file then replaces the bundle's file, so a kill at any moment leaves the
    /// old copy or the new one. <paramref name="stillWanted"/> is asked before the move. Never throws; a transfer
    /// that already ended is left as it is.
    /// </summary>
    public void Commit(Func<bool> stillWanted)
    {
        if (_done)
        {
            return;
        }

        var moved = false;
        var path = BundleLoader.GetAssetBundlePersistPath(Item.Name);
        try
        {
            if (_abortReason is not null || !stillWanted())
            {
                Fail(_abortReason ?? "Request aborted", transfer: true);
                return;
            }

            if (_body is { } body)
            {
                var bytes = body.AsSpan(0, (int)Received);
                switch (WriteNew(path, bytes))
                {
                    case NewFile.Result.Written:
                        moved = true;
                        return;
                    case null:
                        return;
                }

                // A cached copy to replace, or no way to create the file whole: through the staging folder.
                _temp = NewTempPath(path);
                if (!WriteTemp(_temp, bytes))
                {
                    return;
                }
            }

            moved = MoveIntoPlace(_temp!, path);
        }
        catch (Exception e)
        {
            Fail(e.GetBaseException().Message, transfer: true);
        }
        finally
        {
            Release(moved);
        }
    }

    /// <summary>Drops a fetched body that is not to be committed; the cached file stays as it was.</summary>
    public void Discard()
    {
        if (_done)
        {
            return;
        }

        if (Error is null)
        {
            Fail("Request aborted", transfer: true);
        }

        Release(moved: false);
    }

    /// <summary>
    /// A bundle that is not in the cache yet is created whole in one step, with no temporary file to create and
    /// move; null when that failed (a write failure, recorded).
    /// </summary>
    private NewFile.Result? WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        if (!NewFile.MaybeSupported)
        {
            return NewFile.Result.Unsupported;
        }

        try
        {
            try
            {
                return NewFile.TryWrite(path, bytes);
            }
            catch (DirectoryNotFoundException)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                return NewFile.TryWrite(path, bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FailWrite(path, e.Message);
            return null;
        }
    }

    /// <summary>Writes a whole body to its temporary file.</summary>
    private bool WriteTemp(string temp, ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var file = OpenTemp(temp);
            file.Write(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FailWrite(temp, e.Message);
            return false;
        }
    }

    /// <summary>
    /// Creates a temporary file, unbuffered. Its folder is made only when the first try finds it missing: looking
    /// for the folder before every bundle costs more than the rare second try.
    /// </summary>
    private static FileStream OpenTemp(string temp)
    {
        try
        {
            return new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(temp))!);
            return new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        }
    }

    /// <summary>Replaces the bundle's file by the temporary one, making the bundle's folder when the first try finds it missing.</summary>
    private bool MoveIntoPlace(string temp, string path)
    {
        try
        {
            try
            {
                File.Move(temp, path, overwrite: true);
            }
            catch (DirectoryNotFoundException) when (File.Exists(temp))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                File.Move(temp, path, overwrite: true);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FailWrite(path, e.Message);
            return false;
        }
    }

    /// <summary>Ends the transfer: the temporary file goes unless it was moved into place, and the body buffer goes back.</summary>
    private void Release(bool moved)
    {
        if (_temp is { } temp)
        {
            if (!moved)
            {
                TryDelete(temp);
            }

            ActiveTemps.TryRemove(temp, out _);
        }

        if (_body is { } body)
        {
            _body = null;
            ArrayPool<byte>.Shared.Return(body);
        }

        _done = true;
        _cancel.Dispose();
    }

    /// <summary>
    /// A temporary file name for writing <paramref name="path"/>, owned by the caller until <see cref="ReleaseTemp"/>:
    /// in one of the staging folders for a path in the cache (same file system, so the move is a rename), beside the
    /// path otherwise. The caller creates its folder.
    /// </summary>
    internal static string NewTempPath(string path)
    {
        var n = Interlocked.Increment(ref s_tempCounter);
        var cache = BundleLoader.CacheFolder + "/";
        var temp = path.StartsWith(cache, StringComparison.Ordinal)
            ? string.Create(CultureInfo.InvariantCulture, $"{cache}{StagingFolderName}/{n % StagingFolderCount}/{n}.tmp")
            : string.Create(CultureInfo.InvariantCulture, $"{path}.{n}.tmp");
        ActiveTemps[temp] = 0;
        return temp;
    }

    internal static void ReleaseTemp(string temp) => ActiveTemps.TryRemove(temp, out _);

    /// <summary>
    /// Deletes the temporary files that earlier runs left behind (a kill or a power loss during a transfer or a
    /// write). List names never end in ".tmp", so every such file in the cache is one of ours.
    /// </summary>
    public static int SweepTemporaryFiles()
    {
        var folder = BundleLoader.CacheFolder;
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var swept = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.tmp", SearchOption.AllDirectories))
            {
                var own = file.Replace('\\', '/');
                if (ActiveTemps.ContainsKey(own) || ActiveTemps.ContainsKey(file))
                {
                    continue;
                }

                if (TryDelete(file))
                {
                    swept++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sweeping temporary files failed: {e.Message}");
        }

        if (swept > 0)
        {
            Log.Info($"Removed {swept} temporary file(s) of interrupted downloads");
        }

        return swept;
    }

    private async Task<bool> FetchBodyAsync()
    {
        var token = _cancel.Token;
        var local = WebRequest.LocalPathOf(Url);
        try
        {
            if (local is not null)
            {
                if (!File.Exists(local))
                {
                    Fail("Cannot read file: " + local, transfer: true);
                    return false;
                }

                var source = new FileStream(local, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
                await using (source.ConfigureAwait(false))
                {
                    return await SaveAsync(source, token).ConfigureAwait(false);
                }
            }

            using var message = new HttpRequestMessage(HttpMethod.Get, Url);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Fail($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}", transfer: true);
                return false;
            }

            var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                return await SaveAsync(body, token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            Fail(_abortReason ?? "Request timeout", transfer: true);
            return false;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException
            or UriFormatException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(_abortReason ?? e.GetBaseException().Message, transfer: true);
            return false;
        }
    }

    /// <summary>Copies the body into memory or into the temporary file; a failure of the file (not of the transfer) is a write failure.</summary>
    private async Task<bool> SaveAsync(Stream body, CancellationToken token)
    {
        // Plain unbuffered writes: this already runs on a transfer thread, and for small bundles an asynchronous
        // file (or a buffer of its own per file) costs more than the write itself.
        FileStream? file = null;
        if (_body is null)
        {
            try
            {
                file = OpenTemp(_temp!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                FailWrite(_temp!, e.Message);
                return false;
            }
        }

        var sink = new Sink(this, file);
        try
        {
            // The body's own copy: the HTTP stream hands over straight from its connection buffer, where reads
            // into a buffer of ours cost another round of waits per bundle.
            await body.CopyToAsync(sink, token).ConfigureAwait(false);
            return true;
        }
        catch (IOException e) when (sink.WriteError is not null)
        {
            FailWrite(_temp!, e.Message);
            return false;
        }
        catch (InvalidDataException)
        {
            Error = string.Format(CultureInfo.InvariantCulture, "Size mismatch, got more than {0} bytes", Item.Length);
            return false;
        }
        finally
        {
            sink.Dispose();
        }
    }

    private void Fail(string error, bool transfer)
    {
        Error = error;
        TransferFailed = transfer;
    }

    private void FailWrite(string path, string message)
    {
        Error = string.Format(CultureInfo.InvariantCulture, "Write bytes failed, path: {0}, error: {1}", path, message);
        WriteFailed = true;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Delete failed: {path}, error: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The copy's target, the body buffer or the temporary file: counts the bytes for the frame thread, stops a body
    /// longer than the list gives before it fills the disk, and tells a failing file from a failing transfer.
    /// </summary>
    private sealed class Sink(BundleTransfer owner, FileStream? file) : Stream
    {
        public IOException? WriteError { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Only the copy adds to the count (one write at a time); the frame thread only reads it.
            if (owner.Item.LengthDeclared && (long)owner.Received + buffer.Length > owner.Item.Length)
            {
                throw new InvalidDataException("The body is longer than the list gives.");
            }

            if (file is null)
            {
                buffer.CopyTo(owner._body.AsSpan((int)owner.Received));
            }
            else
            {
                try
                {
                    file.Write(buffer);
                }
                catch (IOException e)
                {
                    WriteError = e;
                    throw;
                }
            }

            Interlocked.Add(ref owner._received, buffer.Length);
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Write(buffer.Span);
            return ValueTask.CompletedTask;
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        {
            Write(buffer.AsSpan(offset, count));
            return Task.CompletedTask;
        }

        public override void Flush()
        {
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                file?.Dispose();
            }

            base.Dispose(disposing);
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),

            // Ten update transfers and ten on-demand ones may run at once.
            MaxConnectionsPerServer = 2 * BundleDownloader.MaxDownloadThreadsCount + 4,
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };

        // Time limits are per transfer (its own limit, the frame thread's stall timer and deadline).
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
