using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>Customer support: a messaging contact and an e-mail contact, each to open or to copy.</summary>
public sealed partial class UI_SupportWnd : UIPanelBase, ILayoutBound
{
    /// <summary>The support contact's phone number on the messaging service, digits only; a setting of the build.</summary>
    public static string whatsAppID = "15550100199";

    /// <summary>The support e-mail address; a setting of the build.</summary>
    public static string emailAddress = "support@corvale.example";

    /// <summary>The messaging service's click-to-chat host; a setting of the build.</summary>
    public static string chatHost = "wa.me";

    /// <summary>The product name used as the mail subject.</summary>
    public static string productName = "Corvale";

    static UI_SupportWnd()
    {
        var built = (whatsAppID, emailAddress, chatHost, productName);
        ResettableState.Register(() => (whatsAppID, emailAddress, chatHost, productName) = built);
    }

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnWhatsApp { get; private set; }
    [Link] public SceneObject? btnEmail { get; private set; }
    [Link] public SceneObject? btnCopyWhatsApp { get; private set; }
    [Link] public SceneObject? btnCopyEmailApp { get; private set; }
    [Link] public UiLabel? lblWhatsApp { get; private set; }
    [Link] public UiLabel? lblEmailAddress { get; private set; }

    public static void Create() =>
        UIManager.ShowUISync(UIFlag.common, UIFlag.ui_support, UIFlag.none, false, null, UIFlag.none);

    /// <summary>The click-to-chat link, its query value escaped.</summary>
    public static string ChatLink() => $"https://{chatHost}/send?phone={Uri.EscapeDataString(whatsAppID)}";

    /// <summary>The mail link, address and subject escaped.</summary>
    public static string MailLink(string productName) =>
        $"mailto:{Uri.EscapeDataString(emailAddress).Replace("%40", "@")}?subject={Uri.EscapeDataString(productName)}";

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        if (lblWhatsApp is not null)
        {
            lblWhatsApp.Text = whatsAppID;
        }

        if (lblEmailAddress is not null)
        {
            lblEmailAddress.Text = emailAddress;
        }
    }

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, Close);
        MessageBoxOverlay.Bind(btnWhatsApp, () => PlatformLinks.OpenURL(new Uri(ChatLink()).AbsoluteUri));
        MessageBoxOverlay.Bind(btnEmail, () => PlatformLinks.OpenURL(new Uri(MailLink(productName)).AbsoluteUri));
        MessageBoxOverlay.Bind(btnCopyWhatsApp, () => PlatformLinks.CopyText(whatsAppID));
        MessageBoxOverlay.Bind(btnCopyEmailApp, () => PlatformLinks.CopyText(emailAddress));
    }

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_support;
}
