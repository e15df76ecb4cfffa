namespace Corvale.Game.Resources;

/// <summary>One on-demand bundle download and everyone waiting for it.</summary>
public sealed class ToDownloadBundle
{
    public ToDownloadBundle(string path, BundleItem? bundleObj)
    {
        if (string.IsNullOrEmpty(path))
        {
            throw new ArgumentException("An on-demand download needs a path.", nameof(path));
        }

        Path = path;
        BundleObj = bundleObj;
        Url = BundleDownloader.RootUrl + BundleLoader.EscapeSegments(path.TrimStart('/').ToLowerInvariant());
    }

    public string Path { get; }

    public string Url { get; }

    public BundleItem? BundleObj { get; }

    /// <summary>The running transfer, once started; the frame thread watches it.</summary>
    internal BundleTransfer? Transfer { get; set; }

    /// <summary>Set when the downloader stops it; a cancelled download never records its bundle.</summary>
    internal bool Cancelled { get; set; }

    /// <summary>Set on the transfer's thread when it has ended; the callbacks then run from the next frame.</summary>
    internal bool Finished { get; set; }

    internal bool Succeeded { get; set; }

    internal string? Error { get; set; }

    /// <summary>Every caller's callback (succeeded, error), called once each in the order added.</summary>
    public Action<bool, string?>? FinishedHandler { get; set; }
}
