using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.Game.Client;

/// <summary>
/// One mail of the mailbox: the record as received, its state on the client, and its title and content expanded
/// from the server's coded texts the first time they are read (a coded text that does not read shows as it came).
/// </summary>
public sealed class ClientMailData
{
    public const string SystemSenderKey = "系统邮件";

    private string parsedTitle = "";
    private string parsedContent = "";

    private ClientMailData(MailInfo mail)
    {
        this.mail = mail;
        MailState = (eMailState)mail.m_nState;
        SendTime = Utility.ConvertTime.ConvertIntDateTime((double)mail.m_nSendTime);
    }

    public MailInfo mail { get; }

    public eMailState MailState { get; set; }

    public DateTime SendTime { get; set; }

    public long MailID => mail.m_nID;

    public uint SenderID => mail.m_nSenderID;

    public ushort SenderLevel => mail.m_nSenderLevel;

    public byte SenderSex => mail.m_nSenderSex;

    public byte SenderVipLevel => mail.m_nSenderVIPLevel;

    /// <summary>The sender's name, or the localised "system mail" when the server names none.</summary>
    public string SenderName => mail.m_strSenderName is { Length: > 0 } name ? name : ClientText.Get(SystemSenderKey);

    public string Title => parsedTitle.Length > 0 ? parsedTitle : parsedTitle = Utility.ParsingMsgCode(mail.m_strTitle);

    public string Content => parsedContent.Length > 0 ? parsedContent : parsedContent = Utility.ParsingMsgCode(mail.m_strContent);

    public List<ItemInfo> RewardItems => mail.m_listItems;

    public bool HasItem => mail.m_listItems.Count > 0;

    /// <summary>Read or taken; setting it turns an unread mail read and leaves other states as they are.</summary>
    public bool IsRead
    {
        get => MailState is eMailState.EMailState_Read or eMailState.EMailState_GotItem;
        set
        {
            if (value && MailState == eMailState.EMailState_Init)
            {
                MailState = eMailState.EMailState_Read;
            }
        }
    }

    public bool IsGetItem
    {
        get => MailState == eMailState.EMailState_GotItem;
        set
        {
            if (value)
            {
                MailState = eMailState.EMailState_GotItem;
            }
        }
    }

    /// <summary>Unread, or with items not yet taken (a deleted mail is neither).</summary>
    public bool IsNew => MailState != eMailState.EMailState_Delete && (!IsRead || (HasItem && !IsGetItem));

    public string SendTimeString => SendTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    public static ClientMailData Create(MailInfo mail) => new(mail);
}
