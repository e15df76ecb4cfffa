namespace Corvale.Game.Resources;

/// <summary>What a resource-list entry needs, from comparing the server's list with the cached one.</summary>
public enum BundleState
{
    None = 0,
    Added = 1,
    Removed = 2,
    Modified = 3,
    NoChange = 4,
    DownloadWhenUse = 5,
}
