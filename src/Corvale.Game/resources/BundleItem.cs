namespace Corvale.Game.Resources;

/// <summary>One entry of a resource list.</summary>
public sealed class BundleItem
{
    /// <summary>The length assumed when a list gives none.</summary>
    public const int DefaultLength = 102400;

    public BundleItem(string name, string hash, int length, bool downloadWhenUse)
    {
        Name = name;
        Hash = hash;
        LengthDeclared = length > 0;
        Length = length > 0 ? length : DefaultLength;
        DownloadWhenUse = downloadWhenUse;
    }

    public string Name { get; }

    public string Hash { get; set; }

    /// <summary>Size in bytes; <see cref="DefaultLength"/> when the list gave none.</summary>
    public int Length { get; }

    /// <summary>True when the list gave the size, so a download of another size is known to be wrong.</summary>
    public bool LengthDeclared { get; }

    public bool DownloadWhenUse { get; }

    public BundleState State { get; set; }

    public bool NeedDownload => NeedDownloadUnder(BundleDownloader.Instance.Style);

    public string StrDownloadWhenUse => DownloadWhenUse ? "0" : "1";

    public bool NeedDownloadUnder(BundleDownloader.DownloadStyle style) =>
        State is BundleState.Added or BundleState.Modified
        || (style == BundleDownloader.DownloadStyle.ForceCheckAndDownloadAll && State == BundleState.DownloadWhenUse);

    public override string ToString() => $"{Name},{Hash},{Length},{State}";
}
