using Corvale.Game.Resources;

namespace Corvale.Game.Screens.Social;

/// <summary>What the patch window reads from and asks of the bundle downloader.</summary>
public interface IPatchSource
{
    BundleDownloader.Stage CurrentStage { get; }

    bool NeedDownload { get; }

    ulong NeedDownloadBytes { get; }

    ulong DownloadedBytes { get; }

    float CheckingProgress { get; }

    float DownloadingProgress { get; }

    float DecompressProcessPercent { get; }

    string Message { get; }

    void CheckAsync(BundleDownloader.DownloadStyle style);

    void CheckAsync();

    void DownloadAsync();
}
