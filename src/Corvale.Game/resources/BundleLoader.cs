using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>
/// Loads each bundle once and shares it among its owners by reference count; the last owner's release
/// unloads it with every asset taken from it. Completions are delivered from <see cref="Update"/>.
/// </summary>
public sealed partial class BundleLoader : Singleton<BundleLoader>, AssetRequest.IHandler
{
    private readonly Dictionary<string, AssetRequest> m_cacheRequests = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetRequest> m_updateRequests = new(StringComparer.Ordinal);
    private readonly List<string> m_completeRequestPaths = [];
    private readonly List<AssetRequest> m_polling = [];

    private BundleLoader()
    {
    }

    /// <summary>The live request of a path, if any.</summary>
    public AssetRequest? GetRequest(string path) => m_cacheRequests.GetValueOrDefault(path.ToLowerInvariant());

    public AssetRequest LoadAssetBundle(string path, Action<AssetRequest?>? callback, bool async, bool askRetryOnFail)
    {
        var key = path.ToLowerInvariant();
        if (!m_cacheRequests.TryGetValue(key, out var request))
        {
            request = async ? new AssetRequestAsync(key, this, askRetryOnFail) : new AssetRequestSync(key, this, askRetryOnFail);
            m_cacheRequests[key] = request;
            m_updateRequests[key] = request;
            request.TryToRequest();
        }

        request.RefCount++;
        request.RegisterFinishHandle(callback);
        return request;
    }

    public void DeleteAssetBundle(string path)
    {
        if (m_cacheRequests.TryGetValue(path.ToLowerInvariant(), out var request))
        {
            Release(request);
        }
    }

    /// <summary>Releases one reference of exactly this request; a request that already left the cache (it failed, or was released) is ignored, so another owner's newer request of the same path is never touched.</summary>
    public void DeleteAssetBundle(AssetRequest? request)
    {
        if (request is not null && m_cacheRequests.TryGetValue(request.KeyPath, out var live) && ReferenceEquals(live, request))
        {
            Release(request);
        }
    }

    public void Update()
    {
        m_polling.Clear();
        m_polling.AddRange(m_updateRequests.Values);
        foreach (var r in m_polling)
        {
            r.Update();
        }

        for (var i = 0; i < m_completeRequestPaths.Count; i++)
        {
            var path = m_completeRequestPaths[i];
            if (m_updateRequests.Remove(path, out var request))
            {
                request.InvokeFinisheHandle();
            }
        }

        m_completeRequestPaths.Clear();
    }

    void AssetRequest.IHandler.OnLoadedComplete(AssetRequest request) => m_completeRequestPaths.Add(request.KeyPath);

    void AssetRequest.IHandler.OnLoadedFailed(AssetRequest request)
    {
        if (m_cacheRequests.TryGetValue(request.KeyPath, out var live) && ReferenceEquals(live, request))
        {
            m_cacheRequests.Remove(request.KeyPath);
        }

        m_completeRequestPaths.Add(request.KeyPath);
    }

    private void Release(AssetRequest request)
    {
        request.RefCount--;
        if (request.RefCount > 0)
        {
            return;
        }

        request.Dispose();
        if (m_updateRequests.TryGetValue(request.KeyPath, out var pending) && ReferenceEquals(pending, request))
        {
            request.Cancel();
            m_completeRequestPaths.Add(request.KeyPath);
        }

        m_cacheRequests.Remove(request.KeyPath);
    }
}
