using System.Globalization;

namespace Corvale.Game.Resources;

/// <summary>
/// One bundle path, shared by every owner that holds it: loads the bundle from the cache or the built-in
/// assets, fetches it first when it is only downloaded on first use, and downloads it again when a load fails.
/// </summary>
public abstract class AssetRequest
{
    public const int RetryLimit = 3;

    public enum eAssetRequestState
    {
        None = 0,
        Loading = 1,
        Downloading = 2,
        LoadedSucceed = 3,
        Failed = 4,
        Cancel = 5,
        Dispose = 6,
    }

    public interface IHandler
    {
        void OnLoadedComplete(AssetRequest request);

        void OnLoadedFailed(AssetRequest request);
    }

    private readonly IHandler m_handler;
    private readonly bool m_askRetryOnFailed;
    private Action<AssetRequest?>? m_finishHandlers;
    private int m_retryCount;
    private bool m_waitingForUser;
    private bool m_damaged;

    protected AssetRequest(string keyPath, IHandler handler, bool askRetryOnFailed)
    {
        KeyPath = keyPath;
        m_handler = handler;
        m_askRetryOnFailed = askRetryOnFailed;
    }

    /// <summary>The lower-cased bundle path; also the downloader's and the cache's name for it.</summary>
    public string KeyPath { get; }

    public AssetBundle? Bundle { get; protected set; }

    public int RefCount { get; set; }

    public eAssetRequestState State { get; protected set; }

    public int RetryCount => m_retryCount;

    /// <summary>Shows a box with one OK button (the sound items' retry question); unset, the request fails instead.</summary>
    public static Action<string, Action>? ShowRetryBox { get; set; }

    /// <summary>Localises a text key; the UI toolkit's table when set.</summary>
    public static Func<string, string> Localize { get; set; } = DefaultLocalize;

    static AssetRequest() => ResettableState.Register(static () =>
    {
        ShowRetryBox = null;
        Localize = DefaultLocalize;
    });

    private static string DefaultLocalize(string key) => Localization.Get(key);

    public abstract void StartLoad();

    public virtual void Update()
    {
    }

    /// <summary>Unloads the bundle with every asset taken from it.</summary>
    public virtual void Dispose()
    {
        Bundle?.Unload(true);
        Bundle = null;
        State = eAssetRequestState.Dispose;
    }

    public Asset? Load(string name) => Bundle?.Load(name);

    public Asset? Load(string name, string kind) => Bundle?.Load(name, kind);

    public Asset[] LoadAll() => Bundle?.LoadAll() ?? [];

    public Asset[] LoadAll(string kind) => Bundle?.LoadAll(kind) ?? [];

    public AssetBundleRequest? LoadAsync(string name, string kind) => Bundle?.LoadAsync(name, kind);

    public void TryToRequest()
    {
        m_retryCount = 0;
        m_waitingForUser = false;
        if (BundleLoader.HotPatching() && BundleDownloader.Instance.SingleABNeedDownload(KeyPath))
        {
            State = eAssetRequestState.Downloading;
            BundleDownloader.Instance.DownloadSingleAB(KeyPath, OnDownloadFinished);
            return;
        }

        Dispose();
        State = eAssetRequestState.Loading;
        StartLoad();
    }

    public void RegisterFinishHandle(Action<AssetRequest?>? callback)
    {
        m_finishHandlers += callback;
        if (State == eAssetRequestState.LoadedSucceed)
        {
            InvokeFinisheHandle();
        }
    }

    public void InvokeFinisheHandle()
    {
        var handlers = m_finishHandlers;
        if (handlers is null)
        {
            return;
        }

        m_finishHandlers = null;
        var succeeded = State == eAssetRequestState.LoadedSucceed;
        if (!succeeded)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                State == eAssetRequestState.Cancel ? "Load Asset url:{0} cancel, state:{1}" : "AssetRequest url:{0} fail, state:{1}", KeyPath, State));
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<AssetRequest?>)d)(succeeded ? this : null);
            }
            catch (Exception e)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "Invoke finish handle error, path: {0}, messenge: {1}, stack: {2}", KeyPath, e.Message, e.StackTrace));
                break;
            }
        }
    }

    public void Cancel() => State = eAssetRequestState.Cancel;

    /// <summary>Loads again from the cache or the built-in assets without asking the downloader.</summary>
    public void ToLoad()
    {
        Dispose();
        State = eAssetRequestState.Loading;
        StartLoad();
    }

    /// <summary>
    /// A load that did not give a bundle. <paramref name="unreadable"/>: the file was there but is no sound bundle (an
    /// entry that does not read back, a cut copy); with hot patching its cached copy is deleted before the download
    /// retry, and should the bundle still fail once the retries are used up, the player is asked as for a sound.
    /// </summary>
    protected void LoadFailed(string error, bool unreadable)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Load asset failed, asset: {0}, exception: {1}", KeyPath, error));
        if (unreadable && BundleLoader.HotPatching())
        {
            m_damaged = true;
            BundleLoader.DropDamagedCopy(KeyPath);
        }

        TryToDownload();
    }

    protected void Succeed()
    {
        State = eAssetRequestState.LoadedSucceed;
        m_handler.OnLoadedComplete(this);
    }

    private void TryToDownload()
    {
        var hotPatching = BundleLoader.HotPatching();
        if (hotPatching && m_retryCount < RetryLimit)
        {
            State = eAssetRequestState.Downloading;
            BundleDownloader.Instance.DownloadSingleAB(KeyPath, OnDownloadFinished);
            m_retryCount++;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Retry count: {0}", m_retryCount));
            return;
        }

        if (hotPatching && (m_askRetryOnFailed || m_damaged) && ShowRetryBox is { } show)
        {
            if (!m_waitingForUser)
            {
                m_waitingForUser = true;
                var text = string.Format(CultureInfo.InvariantCulture, Localize("资源加载失败，是否重新加载？资源名：{0}"), KeyPath);
                show(text, () =>
                {
                    if (m_waitingForUser && State is not (eAssetRequestState.Cancel or eAssetRequestState.Dispose))
                    {
                        TryToRequest();
                    }
                });
            }

            return;
        }

        Fail();
    }

    private void OnDownloadFinished(bool succeeded, string? error)
    {
        // Released while the download ran: nobody owns the bundle any more, so it must stay unloaded.
        if (State != eAssetRequestState.Downloading)
        {
            return;
        }

        if (!succeeded)
        {
            TryToDownload();
            return;
        }

        Dispose();
        State = eAssetRequestState.Loading;
        StartLoad();
    }

    private void Fail()
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "Failed to download, hot patching: {0}, retry count: {1}, max retry count: {2}", BundleLoader.HotPatching(), m_retryCount, RetryLimit));
        State = eAssetRequestState.Failed;
        m_handler.OnLoadedFailed(this);
        Dispose();
    }
}

/// <summary>Reads the bundle's bytes with a web request of the local file and opens them when it is done.</summary>
public sealed class AssetRequestAsync(string keyPath, AssetRequest.IHandler handler, bool askRetryOnFailed)
    : AssetRequest(keyPath, handler, askRetryOnFailed)
{
    private WebRequest? _request;

    public override void StartLoad() => _request = WebRequest.Get(BundleLoader.GetAssetBundlePath(KeyPath)).Send();

    public override void Update()
    {
        if (State != eAssetRequestState.Loading || _request is not { IsDone: true } request)
        {
            return;
        }

        _request = null;
        if (!string.IsNullOrEmpty(request.Error))
        {
            LoadFailed(request.Error, unreadable: false);
            return;
        }

        var bundle = AssetBundle.LoadFromMemory(request.Data, out var error, KeyPath);
        if (error is not null)
        {
            LoadFailed(error, unreadable: true);
            return;
        }

        Bundle = bundle;
        Succeed();
    }

    public override void Dispose()
    {
        _request?.Abort();
        _request = null;
        base.Dispose();
    }
}

/// <summary>Opens the bundle file at once.</summary>
public sealed class AssetRequestSync(string keyPath, AssetRequest.IHandler handler, bool askRetryOnFailed)
    : AssetRequest(keyPath, handler, askRetryOnFailed)
{
    public override void StartLoad()
    {
        var path = BundleLoader.GetAssetPathBySyncLoad(KeyPath);
        var bundle = AssetBundle.LoadFromFile(path, out var error);
        if (error is not null)
        {
            LoadFailed(error, unreadable: File.Exists(path));
            return;
        }

        Bundle = bundle;
        Succeed();
    }
}
