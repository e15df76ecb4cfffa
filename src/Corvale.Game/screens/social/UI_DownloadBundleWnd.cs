/*
 * Shows the state of a bundle downloader by polling it, not by listening for events. Show creates
 * the window and calls Init, which starts a check and the Poll routine; each pass runs UpdateUI,
 * which turns the loader's current stage into a message, a status line and a bar through Reset.
 * OnClickOK reads the same stage to decide which step to start next. The run ends through Finish
 * or OnClickCancel, which share m_ended so that the owner hears of one outcome, once.
 */
using System.Collections;
using System.Globalization;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The resource-patch window: drives the bundle downloader through copying, checking and downloading, shows
/// progress and errors, asks before a download, and tells its owner when resources are current or the player
/// cancelled. Every failure is a message whose OK repeats the failed step.
/// </summary>
public sealed partial class UI_DownloadBundleWnd : Behaviour, ILayoutBound
{
    public const string LayoutName = "ui_download_bundle";
    public const float PollSeconds = 0.1f;

    public const string UncompressTip = "Resources are being uncompressed, no flow will be consumed";
    public const string CheckingTip = "Checking the latest resources";
    public const string NewVersionMsg = "A new version is found, update immediately\n resource size:";
    public const string SizeFormat = "{0:f0}KB";
    public const string CheckCompletedTip = "Check completed!";
    public const string LatestTip = "The latest version!";
    public const string NetworkFailedMsg =
        "Network breaks down, resource server cannot be connected, please check the network and retry. Whether to reconnect?";
    public const string ErrorSuffix = " Error:";
    public const string ConnectFailedTip = "Connecting the server fails…";
    public const string DownloadingTip = "Downloading:";
    public const string ProgressFormat = "{0:f0}KB / {1:f0}KB";
    public const string WriteFailedMsg =
        "Failed to write the file. Confirm whether there is sufficient disk space or permission to write the file, and then try again. \n error message: {0}";
    public const string WriteFailedTip = "Failed to write file...";

    /// <summary>Where new windows take their downloader from; tests put a scripted one here.</summary>
    public static Func<IPatchSource> SourceFactory { get; set; } = DefaultSource;

    /// <summary>
    /// Registers an action that puts DefaultSource back in place of a replaced factory.
    /// </summary>
    static UI_DownloadBundleWnd() => ResettableState.Register(static () => SourceFactory = DefaultSource);

    private static IPatchSource DefaultSource() => new BundleDownloaderSource();

    private static readonly NumberFormatInfo PercentFormat = MakePercentFormat();

    [Link] public UiProgressBar? m_slider { get; private set; }
    [Link] public UiLabel? m_labelProgress { get; private set; }
    [Link] public UiLabel? m_tip { get; private set; }
    [Link] public SceneObject? m_msgObj { get; private set; }
    [Link] public UiLabel? m_content { get; private set; }
    [Link] public SceneObject? m_btnOk { get; private set; }
    [Link] public SceneObject? m_btnCancel { get; private set; }
    [Link] public SceneObject? m_btnRepairClient { get; private set; }

    /// <summary>
    /// Taken while the window is being constructed, so SourceFactory must be set before Show; a
    /// later change does not reach an open window.
    /// </summary>
    private readonly IPatchSource m_loader = SourceFactory();
    private IDownloadBundleHandler? m_handler;
    /// <summary>
    /// Kept so that OnClickOK can repeat the check with the style the run began with.
    /// </summary>
    private BundleDownloader.DownloadStyle m_style;
    private Routine? m_poll;
    /// <summary>
    /// Set once by Finish or OnClickCancel and not lowered again. It blocks a second notice to the
    /// owner and ends the Poll loop.
    /// </summary>
    private bool m_ended;

    /// <summary>The patch window's owner; the start-up gate is one.</summary>
    public interface IHandler : IDownloadBundleHandler
    {
    }

    public IPatchSource Loader => m_loader;

    /// <summary>Opens the window under the UI root panel and starts the run.</summary>
    public static UI_DownloadBundleWnd? Show(IDownloadBundleHandler handler, BundleDownloader.DownloadStyle style)
    {
        GameUi.EnsureReady();
        var panel = SceneObject.FindByName(GameUi.PanelPath);
        var obj = BuiltInLayouts.Instantiate(LayoutName, panel?.Transform);
        var wnd = obj?.GetComponent<UI_DownloadBundleWnd>();
        // Covers both a layout that was not created and one without this component. The stray
        // object is destroyed and the handler is not called, so the caller must check for null.
        if (wnd is null)
        {
            Log.Error("The patch window cannot be shown");
            if (obj is not null)
            {
                SceneObject.Destroy(obj);
            }

            return null;
        }

        wnd.Init(handler, style);
        return wnd;
    }

    public void Init(IDownloadBundleHandler handler, BundleDownloader.DownloadStyle style)
    {
        m_handler = handler;
        m_style = style;
        ResetPercent();
        m_loader.CheckAsync(style);
        // Started after the check has been requested, and only if no poll is held, so a second
        // Init does not add another loop.
        m_poll ??= StartRoutine(Poll());
        // A partial download offers no cancel button; the other styles show it.
        m_btnCancel?.SetActive(style != BundleDownloader.DownloadStyle.DownloadPartial);
    }

    protected override void Start()
    {
        MessageBoxOverlay.Bind(m_btnOk, OnClickOK);
        MessageBoxOverlay.Bind(m_btnCancel, OnClickCancel);
        MessageBoxOverlay.Bind(m_btnRepairClient, static () => { });
        ResetPercent();
        m_slider?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Runs on every poll, so each case must bear being repeated while the stage stays the same.
    /// </summary>
    public void UpdateUI()
    {
        var stage = m_loader.CurrentStage;
        switch (stage)
        {
            case BundleDownloader.Stage.Decompressing or BundleDownloader.Stage.DecompressFinished:
                Reset("", Localization.Get(UncompressTip), m_loader.DecompressProcessPercent);
                break;
            case BundleDownloader.Stage.Checking:
                Reset("", Localization.Get(CheckingTip), m_loader.CheckingProgress);
                break;
            // This guarded case must stay above the plain CheckSucceed, which takes the current
            // version and finishes without asking. The size is in units of 1024 bytes: 2097152
            // bytes show as 2048KB.
            case BundleDownloader.Stage.CheckSucceed when m_loader.NeedDownload:
                var kb = Math.Max(m_loader.NeedDownloadBytes / 1024.0, 0.01);
                Reset(Localization.Get(NewVersionMsg) + string.Format(CultureInfo.InvariantCulture, SizeFormat, kb),
                    Localization.Get(CheckCompletedTip), 0);
                // Reset hides the bar for 0 but leaves its value, so the percentage left over from
                // checking is cleared separately before the download.
                ResetPercent();
                break;
            case BundleDownloader.Stage.CheckSucceed:
                Reset("", Localization.Get(LatestTip));
                Finish();
                break;
            case BundleDownloader.Stage.CheckFailed:
                Reset(NetworkFailure(), Localization.Get(ConnectFailedTip));
                break;
            case BundleDownloader.Stage.Downloading or BundleDownloader.Stage.Retry:
                Reset("", DownloadProgressText(), m_loader.DownloadingProgress);
                break;
            case BundleDownloader.Stage.DownloadFailed:
                // Unlike a failed check, a failed download keeps the bar at the progress it
                // reached.
                Reset(NetworkFailure(), Localization.Get(ConnectFailedTip), m_loader.DownloadingProgress);
                break;
            case BundleDownloader.Stage.DownloadSucceed:
                Reset("", DownloadProgressText(), 1);
                Finish();
                break;
            case BundleDownloader.Stage.WriteFileFailed:
                // The text is localized before it is formatted, so a translation must keep {0} as
                // the place for the loader's message.
                Reset(string.Format(CultureInfo.InvariantCulture, Localization.Get(WriteFailedMsg), m_loader.Message),
                    Localization.Get(WriteFailedTip), m_loader.DownloadingProgress);
                break;
            default:
                // A stage added to the downloader needs a case here, or the next poll that meets
                // it throws.
                throw new InvalidOperationException("Unknown stage: " + (int)stage);
        }
    }

    /// <summary>Shows the message group for a non-empty message, the status for a non-empty tip and the bar for a positive value.</summary>
    public void Reset(string msg, string tip, float bar = 0)
    {
        // Message, tip and bar are judged separately: an empty one is hidden with its old content
        // left in place, so callers pass every part they want visible.
        var hasMsg = !string.IsNullOrEmpty(msg);
        m_msgObj?.SetActive(hasMsg);
        if (hasMsg && m_content is not null)
        {
            m_content.Text = msg;
        }

        var hasTip = !string.IsNullOrEmpty(tip);
        m_tip?.SceneObject.SetActive(hasTip);
        if (hasTip && m_tip is not null)
        {
            m_tip.Text = tip;
        }

        var showBar = bar > 0;
        m_slider?.SceneObject.SetActive(showBar);
        if (showBar)
        {
            m_slider?.SetValue(bar, false);
            if (m_labelProgress is not null)
            {
                // The bar value is a fraction: 0.42 gives "42%" and 1 gives "100%".
                m_labelProgress.Text = bar.ToString("P0", PercentFormat);
            }
        }
    }

    public void ResetPercent()
    {
        m_slider?.SetValue(0, false);
        if (m_labelProgress is not null)
        {
            m_labelProgress.Text = "0%";
        }
    }

    /// <summary>
    /// Acts on the loader's stage at the moment of the click, not on the message that was shown. A
    /// stage without a case only has its message hidden.
    /// </summary>
    public void OnClickOK()
    {
        m_msgObj?.SetActive(false);
        switch (m_loader.CurrentStage)
        {
            // NeedDownload can bring up the question even when the byte count is 0; there is then
            // nothing to fetch and OK ends the run.
            case BundleDownloader.Stage.CheckSucceed when m_loader.NeedDownloadBytes == 0:
                Finish();
                break;
            case BundleDownloader.Stage.CheckSucceed:
            // A failed download is started again without a new check, using the same call that
            // accepts the first one.
            case BundleDownloader.Stage.DownloadFailed:
                ResetPercent();
                m_loader.DownloadAsync();
                break;
            case BundleDownloader.Stage.CheckFailed:
            // A failed write goes back to the check instead of straight to the download.
            case BundleDownloader.Stage.WriteFileFailed:
                ResetPercent();
                m_loader.CheckAsync(m_style);
                break;
            case BundleDownloader.Stage.DownloadSucceed:
                Finish();
                break;
        }
    }

    public void OnClickCancel()
    {
        if (m_ended)
        {
            return;
        }

        // Set before Close and the callback, so a Finish or second cancel arriving during either
        // is ignored. The owner is called last, after the window has been told to go.
        m_ended = true;
        Close();
        m_handler?.OnCancel();
    }

    public void Finish()
    {
        if (m_ended)
        {
            return;
        }

        m_ended = true;
        Log.Info("download Finish");
        Close();
        m_handler?.OnFinished();
    }

    /// <summary>
    /// Stops polling and destroys the window without telling the owner or setting m_ended; Finish
    /// and OnClickCancel add those steps.
    /// </summary>
    public void Close()
    {
        StopRoutine(m_poll);
        m_poll = null;
        // The first SceneObject is the type, the second this window's own object.
        SceneObject.Destroy(SceneObject);
    }

    private string NetworkFailure() => Localization.Get(NetworkFailedMsg) + ErrorSuffix + m_loader.Message;

    /// <summary>
    /// Both counts are divided by 1024 and shown without decimals: 524288 of 2097152 bytes reads
    /// "512KB / 2048KB".
    /// </summary>
    private string DownloadProgressText() =>
        Localization.Get(DownloadingTip) + string.Format(CultureInfo.InvariantCulture, ProgressFormat,
            m_loader.DownloadedBytes / 1024.0, m_loader.NeedDownloadBytes / 1024.0);

    private IEnumerator Poll()
    {
        // UpdateUI can finish the run from inside this loop; the m_ended test then keeps another
        // pass from touching the closed window.
        while (!m_ended)
        {
            UpdateUI();
            yield return new WaitForSeconds(PollSeconds);
        }
    }

    /// <summary>
    /// The invariant culture's format is read-only, so a clone is changed. Pattern 1 puts the
    /// percent sign right after the number, "42%" where the invariant default gives "42 %".
    /// </summary>
    private static NumberFormatInfo MakePercentFormat()
    {
        var f = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        f.PercentPositivePattern = 1;
        f.PercentNegativePattern = 1;
        return f;
    }
}
