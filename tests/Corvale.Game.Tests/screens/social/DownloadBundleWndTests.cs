/*
 * Runs the download window against a scripted downloader, so that stages, sizes and progress are
 * whatever a test sets. Open() installs the layout, hands the window the shared source through
 * SourceFactory, shows it and lets one frame pass. A test then changes the source's stage and
 * either calls UpdateUI itself or lets time pass until the window polls. What the window asks of
 * the downloader is read from the source's Calls, and how it ended from the handler's list. Two
 * further tests cover the picture before login and a missing layout.
 */
using Corvale.Engine.Objects;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.Ui;

namespace Corvale.Game.Tests.Screens.Social;

/// <summary>A downloader whose stage and numbers the test sets; it records what the window asks of it.</summary>
public sealed class ScriptedPatchSource : IPatchSource
{
    /// <summary>
    /// Requests are kept as text in call order, such as "check DownloadPartial" followed by
    /// "download", so one comparison covers both kind and order.
    /// </summary>
    public readonly List<string> Calls = [];

    /// <summary>
    /// Starting in Decompressing keeps a freshly opened window waiting until the test moves the
    /// stage on.
    /// </summary>
    public BundleDownloader.Stage CurrentStage { get; set; } = BundleDownloader.Stage.Decompressing;

    public bool NeedDownload { get; set; }

    public ulong NeedDownloadBytes { get; set; }

    public ulong DownloadedBytes { get; set; }

    public float CheckingProgress { get; set; }

    public float DownloadingProgress { get; set; }

    public float DecompressProcessPercent { get; set; }

    public string Message { get; set; } = "";

    /// <summary>
    /// Checking is recorded but leaves the stage alone; the test decides what the check found.
    /// </summary>
    public void CheckAsync(BundleDownloader.DownloadStyle style) => Calls.Add($"check {style}");

    public void CheckAsync() => Calls.Add("check");

    public void DownloadAsync()
    {
        Calls.Add("download");
        // Moving on to Downloading lets the window leave its question behind after OK, as it would
        // with a download under way.
        CurrentStage = BundleDownloader.Stage.Downloading;
    }
}

public sealed class DownloadBundleWndTests : UiTestScope
{
    private readonly ScriptedPatchSource _source = new();
    private readonly List<string> _ends = [];

    /// <summary>
    /// Endings go into a list instead of a flag, so a handler called twice shows up as two entries.
    /// </summary>
    private sealed class Handler(List<string> ends) : IDownloadBundleHandler
    {
        public void OnFinished() => ends.Add("finished");

        public void OnCancel() => ends.Add("cancel");
    }

    /// <summary>
    /// Layout and factory must be in place before Show, which returns null without a layout.
    /// Opening already asks for a check in the given style, so Calls holds one entry afterwards.
    /// </summary>
    private UI_DownloadBundleWnd Open(BundleDownloader.DownloadStyle style = BundleDownloader.DownloadStyle.DownloadPartial)
    {
        InstallBuiltInLayout(UI_DownloadBundleWnd.LayoutName);
        UI_DownloadBundleWnd.SourceFactory = () => _source;
        var wnd = UI_DownloadBundleWnd.Show(new Handler(_ends), style)!;
        Frame(0.01f);
        return wnd;
    }

    /// <summary>
    /// A missing, destroyed or inactive object counts as not shown. ActiveSelf looks at the
    /// object's own switch, not at its parents.
    /// </summary>
    private static bool Shown(SceneObject? o) => o is { ActiveSelf: true, IsDestroyed: false };

    /// <summary>
    /// The columns are the stage, whether the message box shows, the status text and whether the
    /// bar shows. Among the three failures, CheckFailed alone goes without a bar.
    /// </summary>
    public static TheoryData<BundleDownloader.Stage, bool, string, bool> Stages => new()
    {
        { BundleDownloader.Stage.Decompressing, false, "Resources are being uncompressed, no flow will be consumed", true },
        { BundleDownloader.Stage.DecompressFinished, false, "Resources are being uncompressed, no flow will be consumed", true },
        { BundleDownloader.Stage.Checking, false, "Checking the latest resources", true },
        { BundleDownloader.Stage.CheckFailed, true, "Connecting the server fails…", false },
        { BundleDownloader.Stage.Downloading, false, "Downloading:3KB / 10KB", true },
        { BundleDownloader.Stage.Retry, false, "Downloading:3KB / 10KB", true },
        { BundleDownloader.Stage.DownloadFailed, true, "Connecting the server fails…", true },
        { BundleDownloader.Stage.WriteFileFailed, true, "Failed to write file...", true },
    };

    /// <summary>
    /// The same numbers are set for all the stages, so differences come from the stage alone: 3 *
    /// 1024 of 10 * 1024 bytes reads "3KB / 10KB". None of these stages may end the window.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void Each_stage_shows_its_status_message_and_bar(BundleDownloader.Stage stage, bool message, string tip, bool bar)
    {
        var wnd = Open();
        _source.CurrentStage = stage;
        _source.DecompressProcessPercent = 0.5f;
        _source.CheckingProgress = 0.5f;
        _source.DownloadingProgress = 0.3f;
        _source.DownloadedBytes = 3 * 1024;
        _source.NeedDownloadBytes = 10 * 1024;
        _source.Message = "disk full";

        wnd.UpdateUI();

        Assert.Equal(message, Shown(wnd.m_msgObj));
        Assert.Equal(tip, wnd.m_tip!.Text);
        Assert.Equal(bar, Shown(wnd.m_slider!.SceneObject));
        Assert.Empty(_ends);
    }

    [Fact]
    public void Failure_texts_carry_the_downloader_message()
    {
        var wnd = Open();
        _source.Message = "timeout";
        _source.CurrentStage = BundleDownloader.Stage.CheckFailed;
        wnd.UpdateUI();
        Assert.Equal(UI_DownloadBundleWnd.NetworkFailedMsg + " Error:timeout", wnd.m_content!.Text);

        _source.CurrentStage = BundleDownloader.Stage.WriteFileFailed;
        wnd.UpdateUI();
        Assert.EndsWith("\n error message: timeout", wnd.m_content.Text);
    }

    /// <summary>
    /// Sizes are divided by 1024 and cut to whole units: 500 bytes read 0KB, and 1536000 / 1024
    /// gives 1500KB.
    /// </summary>
    [Theory]
    [InlineData(500UL, "0KB")]
    [InlineData(2048UL, "2KB")]
    [InlineData(1536000UL, "1500KB")]
    public void The_download_question_gives_the_size_in_whole_kilobytes(ulong bytes, string size)
    {
        var wnd = Open();
        _source.CurrentStage = BundleDownloader.Stage.CheckSucceed;
        _source.NeedDownload = true;
        _source.NeedDownloadBytes = bytes;
        // Time passes here instead of a direct UpdateUI, so the question comes from the window's
        // own poll.
        Seconds(0.1f, 0.05f);

        Assert.Equal("A new version is found, update immediately\n resource size:" + size, wnd.m_content!.Text);
        Assert.Equal("Check completed!", wnd.m_tip!.Text);
        Assert.False(Shown(wnd.m_slider!.SceneObject));

        wnd.OnClickOK();
        // The first entry is the check made on opening; OK adds the download and closes the
        // question.
        Assert.Equal(["check DownloadPartial", "download"], _source.Calls);
        Assert.False(Shown(wnd.m_msgObj));
    }

    /// <summary>
    /// NeedDownload stays false, so the successful check ends the window. The further 0.3 seconds
    /// cover several poll intervals and prove that a finished window reports nothing again.
    /// </summary>
    [Fact]
    public void A_check_that_finds_nothing_finishes_on_the_next_poll_without_a_message()
    {
        var wnd = Open();
        _source.CurrentStage = BundleDownloader.Stage.CheckSucceed;
        Seconds(0.15f, 0.05f);

        Assert.Equal(["finished"], _ends);
        Assert.True(wnd.IsDestroyed || wnd.SceneObject.IsDestroyed);
        Seconds(0.3f, 0.05f);
        Assert.Equal(["finished"], _ends);
    }

    /// <summary>
    /// The first text is there after the single 0.01 second frame of Open(). About 0.06 seconds in,
    /// the new stage is not yet visible; another 0.1 seconds passes the interval and the text
    /// changes.
    /// </summary>
    [Fact]
    public void The_window_polls_every_tenth_of_a_second_starting_at_once()
    {
        var wnd = Open();
        Assert.Equal("Resources are being uncompressed, no flow will be consumed", wnd.m_tip!.Text);

        _source.CurrentStage = BundleDownloader.Stage.Checking;
        Seconds(0.05f, 0.05f);
        Assert.NotEqual("Checking the latest resources", wnd.m_tip.Text);
        Seconds(0.1f, 0.05f);
        Assert.Equal("Checking the latest resources", wnd.m_tip.Text);
    }

    /// <summary>
    /// The opening check is cleared from Calls first, so what remains was caused by OK. A failed
    /// download is resumed with a download, while a failed check or a failed write starts over from
    /// the check; during Checking, OK asks for nothing.
    /// </summary>
    [Theory]
    [InlineData(BundleDownloader.Stage.DownloadFailed, "download")]
    [InlineData(BundleDownloader.Stage.CheckFailed, "check DownloadPartial")]
    [InlineData(BundleDownloader.Stage.WriteFileFailed, "check DownloadPartial")]
    [InlineData(BundleDownloader.Stage.Checking, "")]
    public void OK_repeats_the_failed_step(BundleDownloader.Stage stage, string call)
    {
        var wnd = Open();
        _source.Calls.Clear();
        _source.CurrentStage = stage;
        wnd.UpdateUI();
        wnd.OnClickOK();

        Assert.Equal(call.Length == 0 ? [] : new[] { call }, _source.Calls);
        Assert.Empty(_ends);
    }

    /// <summary>
    /// OK and the following update both see DownloadSucceed, yet the handler must hear of it once.
    /// </summary>
    [Fact]
    public void Ok_after_the_download_succeeded_finishes_like_the_automatic_path()
    {
        var wnd = Open();
        _source.CurrentStage = BundleDownloader.Stage.DownloadSucceed;
        wnd.OnClickOK();
        wnd.UpdateUI();
        Assert.Equal(["finished"], _ends);
    }

    /// <summary>
    /// The second press comes after the window has already quit and must not reach the handler
    /// again.
    /// </summary>
    [Theory]
    [InlineData(BundleDownloader.DownloadStyle.DownloadPartial, false)]
    [InlineData(BundleDownloader.DownloadStyle.ForceCheckAndDownloadAll, true)]
    public void Cancel_is_offered_only_when_everything_is_checked_and_it_quits_through_the_handler(
        BundleDownloader.DownloadStyle style, bool offered)
    {
        var wnd = Open(style);
        Assert.Equal(offered, wnd.m_btnCancel!.ActiveSelf);

        wnd.OnClickCancel();
        wnd.OnClickCancel();
        Assert.Equal(["cancel"], _ends);
    }

    /// <summary>
    /// A value of 0 hides the bar, and 0.456 shows it with 45.6 rounded to 46%. An empty tip hides
    /// its label instead of leaving it blank.
    /// </summary>
    [Fact]
    public void Reset_shows_the_bar_only_for_a_positive_value_with_a_whole_percentage()
    {
        var wnd = Open();
        wnd.Reset("", "tip", 0);
        Assert.False(Shown(wnd.m_slider!.SceneObject));
        wnd.Reset("", "", 0.456f);
        Assert.True(Shown(wnd.m_slider.SceneObject));
        Assert.Equal("46%", wnd.m_labelProgress!.Text);
        Assert.False(Shown(wnd.m_tip!.SceneObject));
        wnd.ResetPercent();
        Assert.Equal("0%", wnd.m_labelProgress.Text);
    }

    /// <summary>
    /// 42 is cast to a stage that the enum does not define, so the update has to throw instead of
    /// quietly showing nothing.
    /// </summary>
    [Fact]
    public void An_unknown_stage_is_a_programming_error()
    {
        var wnd = Open();
        _source.CurrentStage = (BundleDownloader.Stage)42;
        var e = Assert.Throws<InvalidOperationException>(wnd.UpdateUI);
        Assert.Equal("Unknown stage: 42", e.Message);
    }

    /// <summary>
    /// Creating and destroying are each followed by a frame before the static Instance is read,
    /// since the picture's own start and end need one to take effect.
    /// </summary>
    [Fact]
    public void The_before_login_picture_hides_its_first_child_and_knows_itself()
    {
        InstallBuiltInLayout(UI_BeforeLoginWnd.LayoutName);
        UI_BeforeLoginWnd.Create();
        Frame(0.01f);

        var wnd = UI_BeforeLoginWnd.Instance!;
        Assert.Same(Panel, wnd.Transform.Parent);
        Assert.False(wnd.Transform.GetChild(0).SceneObject.ActiveSelf);
        UI_BeforeLoginWnd.Destroy();
        Frame(0.01f);
        Assert.Null(UI_BeforeLoginWnd.Instance);
    }

    /// <summary>
    /// No layout is installed here while the source is supplied as usual, so the layout is the one
    /// thing lacking. The recorder starts before Show to catch the message.
    /// </summary>
    [Fact]
    public void A_missing_built_in_layout_is_logged_and_nothing_is_shown()
    {
        using var rec = new Corvale.Engine.Diagnostics.LogRecorder();
        UI_DownloadBundleWnd.SourceFactory = () => _source;
        Assert.Null(UI_DownloadBundleWnd.Show(new Handler(_ends), BundleDownloader.DownloadStyle.DownloadPartial));
        Assert.True(rec.Contains("Built-in layout ui_download_bundle missing"));
    }
}
