namespace Corvale.Game.Ui;

/// <summary>
/// A box that builds itself from the app's own layout, without any bundle: the start-up gate uses it before the
/// message overlays exist. Confirm and close each remove the box, then run their callback.
/// </summary>
public sealed class UI_SystemMessageBoxWnd : Behaviour, ILayoutBound
{
    /// <summary>The fields a layout may set on this window.</summary>
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_SystemMessageBoxWnd>("UI_SystemMessageBoxWnd")
            .Ref<UiLabel>("m_lblTitle", c => c.m_lblTitle, (c, v) => c.m_lblTitle = v)
            .Ref<UiLabel>("m_lblContent", c => c.m_lblContent, (c, v) => c.m_lblContent = v)
            .Ref<SceneObject>("m_btnClose", c => c.m_btnClose, (c, v) => c.m_btnClose = v)
            .Ref<SceneObject>("m_btnConfirm", c => c.m_btnConfirm, (c, v) => c.m_btnConfirm = v);

    public const string LayoutName = "UI_SystemMessageBox";
    public const string HintKey = "Hint";

    public UiLabel? m_lblTitle;
    public UiLabel? m_lblContent;
    public SceneObject? m_btnClose;
    public SceneObject? m_btnConfirm;

    private Action? m_onConfirm;
    private Action? m_onClose;

    public static UI_SystemMessageBoxWnd? Show(string title, string content, Action? onConfirm, Action? onClose)
    {
        GameUi.EnsureReady();
        var panel = SceneObject.FindByName(GameUi.PanelPath);
        var obj = BuiltInLayouts.Instantiate(LayoutName, panel?.Transform);
        var box = obj?.GetComponent<UI_SystemMessageBoxWnd>();
        if (box is null)
        {
            Log.Error("The system box cannot be shown: " + content);
            return null;
        }

        if (box.m_lblTitle is not null)
        {
            box.m_lblTitle.Text = string.IsNullOrEmpty(title) ? Localization.Get(HintKey) : title;
        }

        if (box.m_lblContent is not null)
        {
            box.m_lblContent.Text = content;
        }

        box.m_onConfirm = onConfirm;
        box.m_onClose = onClose;
        return box;
    }

    protected override void Start()
    {
        MessageBoxOverlay.Bind(m_btnClose, OnClose);
        MessageBoxOverlay.Bind(m_btnConfirm, OnConfirm);
    }

    public void OnConfirm()
    {
        SceneObject.Destroy(SceneObject);
        m_onConfirm?.Invoke();
    }

    public void OnClose()
    {
        SceneObject.Destroy(SceneObject);
        m_onClose?.Invoke();
    }
}
