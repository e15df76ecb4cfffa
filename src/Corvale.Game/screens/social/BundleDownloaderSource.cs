/*
 * Forwards each read and call to the shared BundleDownloader and keeps no state of its own, so the
 * values seen through IPatchSource are the downloader's current ones.
 */
using Corvale.Game.Resources;

namespace Corvale.Game.Screens.Social;

/// <summary>The patch window's view of the real bundle downloader.</summary>
public sealed class BundleDownloaderSource : IPatchSource
{
    /// <summary>
    /// Looked up at each use instead of being stored, so creating this object does not touch the
    /// downloader.
    /// </summary>
    private static BundleDownloader D => BundleDownloader.Instance;

    public BundleDownloader.Stage CurrentStage => D.CurrentStage;

    public bool NeedDownload => D.NeedDownload;

    public ulong NeedDownloadBytes => D.NeedDownloadBytes;

    public ulong DownloadedBytes => D.DownloadedBytes;

    public float CheckingProgress => D.CheckingProgress;

    public float DownloadingProgress => D.DownloadingProgress;

    public float DecompressProcessPercent => D.DecompressProcessPercent;

    public string Message => D.Message;

    public void CheckAsync(BundleDownloader.DownloadStyle style) => D.CheckAsync(style);

    public void CheckAsync() => D.CheckAsync();

    public void DownloadAsync() => D.DownloadAsync();
}
