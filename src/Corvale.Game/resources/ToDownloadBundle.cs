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

    /// <summary>Every caller's callback (succeeded, error), called once each in the order added.</summary>
    public Action<bool, string?>? FinishedHandler { get; set; }
}
