using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One mail of the mail list: its title and time, read or unread, a mark while its items wait to be taken.</summary>
public sealed class UI_Cell_Mail : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_Mail>("UI_Cell_Mail")
            .Ref<UiLabel>("lblTitle", c => c.lblTitle, (c, v) => c.lblTitle = v)
            .Ref<UiLabel>("lblTime", c => c.lblTime, (c, v) => c.lblTime = v)
            .Ref<UiLabel>("lblDayTime", c => c.lblDayTime, (c, v) => c.lblDayTime = v)
            .Ref<UiSprite>("spRead", c => c.spRead, (c, v) => c.spRead = v)
            .Ref<SceneObject>("spItem", c => c.spItem, (c, v) => c.spItem = v)
            .Ref<SceneObject>("spSelect", c => c.spSelect, (c, v) => c.spSelect = v);

    public const string ReadSprite = "mail_read";
    public const string UnreadSprite = "mail_unread";

    public interface IHandler
    {
        void OnChooseMail(UI_Cell_Mail cell);
    }

    public UiLabel? lblTitle;
    public UiLabel? lblTime;
    public UiLabel? lblDayTime;
    public UiSprite? spRead;
    public SceneObject? spItem;
    public SceneObject? spSelect;

    private IHandler? handler;

    public ClientMailData? MailData { get; private set; }

    protected override void Awake() => MessageBoxOverlay.Bind(SceneObject, () => handler?.OnChooseMail(this));

    public void Show(ClientMailData data, IHandler wnd, bool isSelect)
    {
        SceneObject.SetActive(true);
        (MailData, handler) = (data, wnd);
        if (lblTitle is not null)
        {
            lblTitle.Text = data.Title;
        }

        if (lblTime is not null)
        {
            lblTime.Text = data.SendTimeString;
        }

        lblDayTime?.SceneObject.SetActive(false);
        if (spRead is not null)
        {
            spRead.SpriteName = data.IsRead ? ReadSprite : UnreadSprite;
        }

        SetRewardState();
        spSelect?.SetActive(isSelect);
    }

    public void Hide()
    {
        MailData = null;
        SceneObject.SetActive(false);
    }

    public void SetSelectState(bool selected)
    {
        if (MailData is not null)
        {
            spSelect?.SetActive(selected);
        }
    }

    public void SetReadState(long mailID)
    {
        if (MailData?.MailID == mailID && spRead is not null)
        {
            spRead.SpriteName = ReadSprite;
        }
    }

    public void SetRewardState()
    {
        if (MailData is { } mail)
        {
            spItem?.SetActive(mail.HasItem && !mail.IsGetItem);
        }
    }
}
