namespace Corvale.Game.Resources;

/// <summary>
/// The base of every asset item: names a bundle, loads it through the bundle loader, takes its assets when it
/// arrives and releases it when its owner destroys the item.
/// </summary>
public abstract class LoadingBundle
{
    private Action? m_callback;
    private bool m_destroyed;
    private AssetRequest? m_request;
    private int m_references;

    public bool IsLoadComplete { get; set; }

    /// <summary>True once the load has ended without the bundle (missing, unreadable, cancelled): no completion will come.</summary>
    public bool IsLoadFailed => !IsLoadComplete && m_request is
    {
        State: AssetRequest.eAssetRequestState.Failed or AssetRequest.eAssetRequestState.Cancel or AssetRequest.eAssetRequestState.Dispose,
    };

    public abstract string FullPath { get; }

    /// <summary>Takes the assets; <paramref name="request"/> is null when the load failed or was cancelled.</summary>
    public abstract void OnLoadedComplete(AssetRequest? request);

    /// <summary>Drops the assets the item holds.</summary>
    public abstract void Dispose();

    public virtual bool AsyncMode => true;

    public virtual bool AskRetryOnFailed => false;

    public virtual void Load(Action? callback)
    {
        m_callback = callback;
        Load();
    }

    /// <summary>Releases the item's bundle now, or when its load reports back if it is still loading.</summary>
    public void Destroy()
    {
        if (IsLoadComplete)
        {
            Dispose();
            Release();
        }
        else
        {
            m_destroyed = true;
        }
    }

    /// <summary>The asset when it is of <paramref name="kind"/>, else null (a texture named like the expected model is not the model).</summary>
    protected static Asset? OfKind(Asset? asset, string kind) => asset is not null && asset.Kind == kind ? asset : null;

    /// <summary>Items without their own failure rule stop here when the load failed: fields stay empty and the owner's callback is not called.</summary>
    protected void RequireRequest(AssetRequest? request)
    {
        if (request is null)
        {
            throw new InvalidOperationException("Missing request: " + FullPath);
        }
    }

    protected void ReplaceCallback(Action callback) => m_callback = callback;

    protected void Load()
    {
        m_references++;
        m_request = BundleLoader.Instance.LoadAssetBundle(FullPath, OnRequestFinished, AsyncMode, AskRetryOnFailed);
    }

    private void OnRequestFinished(AssetRequest? request)
    {
        // A synchronous or already loaded bundle reports back before LoadAssetBundle has returned the request.
        if (request is not null)
        {
            m_request = request;
        }

        if (m_destroyed)
        {
            Dispose();
            Release();
            return;
        }

        IsLoadComplete = true;
        OnLoadedComplete(request);
        m_callback?.Invoke();
    }

    /// <summary>Gives back every reference this item took, and only to the request it holds.</summary>
    private void Release()
    {
        var loader = BundleLoader.Instance;
        for (; m_references > 0; m_references--)
        {
            loader.DeleteAssetBundle(m_request);
        }
    }
}
