using Corvale.Engine.Routines;

namespace Corvale.Engine.Assets;

/// <summary>
/// An asset load in progress. The entry is read and inflated on a worker; the decode (which registers
/// textures and fonts) runs on the thread that polls, so nothing reaches the registries from a worker.
/// Yield it from a routine to wait for it.
/// </summary>
public sealed class AssetBundleRequest : IWait
{
    private readonly AssetBundle _bundle;
    private readonly BundleManifestEntry? _entry;
    private readonly Task<byte[]>? _read;
    private Asset? _asset;
    private bool _done;

    internal AssetBundleRequest(AssetBundle bundle, BundleManifestEntry? entry, Task<byte[]>? read)
    {
        _bundle = bundle;
        _entry = entry;
        _read = read;
        if (entry is null)
        {
            _done = true;
        }
    }

    public bool IsDone
    {
        get
        {
            Poll();
            return _done;
        }
    }

    /// <summary>The loaded asset; null until done, and null when the bundle has no such asset or it failed.</summary>
    public Asset? Asset
    {
        get
        {
            Poll();
            return _asset;
        }
    }

    public string? Error { get; private set; }

    public float Progress => IsDone ? 1f : 0.5f;

    bool IWait.KeepWaiting => !IsDone;

    private void Poll()
    {
        if (_done || _read is null || !_read.IsCompleted)
        {
            return;
        }

        _done = true;
        if (_read.IsFaulted)
        {
            Error = _read.Exception?.GetBaseException().Message ?? "read failed";
            return;
        }

        _asset = _bundle.Complete(_entry!, _read.Result, out var error);
        Error = error;
    }
}
