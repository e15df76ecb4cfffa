/*
 * Builds a two-button box from a built-in layout and returns it, or null when the layout yields no
 * box. Show fills the texts and stores the callbacks; Start wires the buttons, whose handlers read
 * those callbacks at click time. Either button ends the box, so an instance serves one question.
 */
namespace Corvale.Game.Ui;

/// <summary>
/// A box that builds itself from the app's own layout, without any bundle: the start-up gate uses it before the
/// message overlays exist. Confirm and close each remove the box, then run their callback.
/// </summary>
public sealed partial class UI_SystemMessageBoxWnd : Behaviour, ILayoutBound
{
    public const string LayoutName = "UI_SystemMessageBox";
    public const string HintKey = "Hint";

    [Link] public UiLabel? m_lblTitle { get; private set; }
    [Link] public UiLabel? m_lblContent { get; private set; }
    [Link] public SceneObject? m_btnClose { get; private set; }
    [Link] public SceneObject? m_btnConfirm { get; private set; }

    private Action? m_onConfirm;
    private Action? m_onClose;

    /// <summary>
    /// On a null return neither callback will run, so a caller waiting for an answer must handle
    /// that case itself.
    /// </summary>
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
            // A null or empty title falls back to the localized text for HintKey; the content is
            // shown as given.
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
        // Destruction is requested before the callback, so an exception thrown there cannot keep
        // the box from being removed.
        SceneObject.Destroy(SceneObject);
        m_onConfirm?.Invoke();
    }

    public void OnClose()
    {
        SceneObject.Destroy(SceneObject);
        m_onClose?.Invoke();
    }
}
