/*
 * Shows one mail and lets single marks change later without filling the cell again. Show stores
 * the mail with its handler and sets all the parts; the three state setters then touch one mark
 * each and depend on MailData. Hide clears MailData, which makes those setters do nothing until
 * the next Show. A click passes the cell itself, so the handler can read the mail from it.
 */
using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One mail of the mail list: its title and time, read or unread, a mark while its items wait to be taken.</summary>
public sealed partial class UI_Cell_Mail : Behaviour, ILayoutBound
{
    public const string ReadSprite = "mail_read";
    public const string UnreadSprite = "mail_unread";

    public interface IHandler
    {
        void OnChooseMail(UI_Cell_Mail cell);
    }

    [Link] public UiLabel? lblTitle { get; private set; }
    [Link] public UiLabel? lblTime { get; private set; }
    [Link] public UiLabel? lblDayTime { get; private set; }
    [Link] public UiSprite? spRead { get; private set; }
    [Link] public SceneObject? spItem { get; private set; }
    [Link] public SceneObject? spSelect { get; private set; }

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
        // With no mail the left side is null, which equals no id, so an empty cell is left alone
        // and a caller may offer the id to any cell.
        if (MailData?.MailID == mailID && spRead is not null)
        {
            spRead.SpriteName = ReadSprite;
        }
    }

    public void SetRewardState()
    {
        if (MailData is { } mail)
        {
            // Both flags are read from the mail held, so change the mail before calling this. A
            // mail with items shows the mark until IsGetItem turns true; one without items does
            // not show it.
            spItem?.SetActive(mail.HasItem && !mail.IsGetItem);
        }
    }
}
