using System.Globalization;
using System.Text.Json;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// Mail on the local server, kept in the <see cref="MailStore"/>: the mailbox sent at every login, a new mail
/// pushed at once to a role that is online (one that is not finds it at its next login), reading, taking the
/// items of one mail or of all, and deleting. Taking grants the items into the bag and marks the mail taken in one
/// transaction, so an item is never taken twice. Players send no mail: the server sends system mail (a new role's
/// welcome, with an item) and the gifts bought for a friend in the mall (<see cref="SendGift"/>). Every request
/// names mails of the sender's own role only: another's mail id is refused and logged like one that is gone.
/// </summary>
public sealed class MailService
{
    public const uint NotLoggedIn = GameSession.NotLoggedIn;
    public const uint NoSuchMail = 211;
    public const uint NothingToTake = 212;
    public const uint AlreadyTaken = 213;

    /// <summary>Mails a sync push carries at most.</summary>
    public const int SyncChunk = 20;

    /// <summary>Coded texts of the mails this server writes, keys of the localised texts.</summary>
    public const int WelcomeTitleCode = 9101, WelcomeContentCode = 9102, GiftTitleCode = 9103, GiftContentCode = 9104;

    private readonly GameServer _server;

    public MailService(GameServer server)
    {
        _server = server;
        Store = new MailStore(server.Accounts.Store);
        server.Register<GameMsg_C2S_Mail_Read>(GameMsgType.MSG_C2S_Mail_Read, OnRead);
        server.Register<GameMsg_C2S_Mail_GetItem>(GameMsgType.MSG_C2S_Mail_GetItem, OnTake);
        server.Register<GameMsg_C2S_Mail_GetAllItems>(GameMsgType.MSG_C2S_Mail_GetAllItems, OnTakeAll);
        server.Register<GameMsg_C2S_Mail_Delete>(GameMsgType.MSG_C2S_Mail_Delete, OnDelete);
        server.Roles.RoleEntered += (session, _) => SendMailbox(session);
    }

    public MailStore Store { get; }

    private long Now => _server.Time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>A coded server text: the text of <paramref name="code"/> with its parameters, expanded by the client.</summary>
    public static string Coded(int code, params string[] parameters) =>
        "@@1" + JsonSerializer.Serialize(new Dictionary<string, object> { ["code"] = code, ["param"] = parameters });

    /// <summary>A system mail (sender 0) to a role, with items; pushed at once when the role is online. Its id.</summary>
    public long SendSystemMail(uint roleId, string title, string content, IReadOnlyList<ItemInfo> items)
    {
        var mail = new MailInfo
        {
            m_strTitle = title,
            m_strContent = content,
            m_nSendTime = (uint)Now,
            m_listItems = [.. items],
        };
        var id = Store.Add(roleId, mail);
        Log.Info($"Game server: system mail {id} to role {roleId} with {items.Count} item(s)");
        Deliver(roleId, mail);
        return id;
    }

    /// <summary>A new role's welcome: a system mail with the items the system settings name for it.</summary>
    public void SendWelcome(RoleRecord role) =>
        SendSystemMail(role.RoleId, Coded(WelcomeTitleCode), Coded(WelcomeContentCode, role.Name), _server.Content.WelcomeMailItems);

    /// <summary>
    /// A gift bought in the mall for another player: a mail from the buyer to <paramref name="toRoleId"/> holding
    /// the items, added inside the purchase's own bag transaction <paramref name="tx"/> (the buyer's), so the gift
    /// exists exactly when the purchase is paid. Call <see cref="Deliver"/> with the result once that transaction
    /// has committed; a rolled-back purchase leaves no mail.
    /// </summary>
    public MailInfo SendGift(ItemTransaction tx, uint toRoleId, IReadOnlyList<ItemInfo> items)
    {
        var buyer = _server.Accounts.Store.FindRole(tx.RoleId);
        var name = buyer?.Name ?? "";
        var mail = new MailInfo
        {
            m_nSenderID = tx.RoleId,
            m_strSenderName = name,
            m_nSenderLevel = buyer?.Level ?? 1,
            m_nSenderSex = buyer?.Sex ?? 0,
            m_strTitle = Coded(GiftTitleCode, name),
            m_strContent = Coded(GiftContentCode, name),
            m_nSendTime = (uint)tx.Now,
            m_listItems = [.. items],
        };
        MailStore.Add(tx, toRoleId, mail);
        return mail;
    }

    /// <summary>Pushes a stored mail to its role when the role is online; one that is not gets it with its mailbox at login.</summary>
    public void Deliver(uint roleId, MailInfo mail) => _server.SessionOfRole(roleId)?.Send(new GameMsg_S2C_Mail_Receive { m_mail = mail });

    /// <summary>At login: the whole mailbox, in parts, the last one marked as the end.</summary>
    private void SendMailbox(GameSession session)
    {
        var mails = Store.Mails(session.RoleId!.Value);
        for (var i = 0; i == 0 || i < mails.Count; i += SyncChunk)
        {
            session.Send(new GameMsg_S2C_Mail_Sync { m_IsEnd = i + SyncChunk >= mails.Count, m_listMails = [.. mails.Skip(i).Take(SyncChunk)] });
        }
    }

    private void OnRead(GameSession session, GameMsg_C2S_Mail_Read msg)
    {
        var code = session.RoleId is not { } roleId ? NotLoggedIn
            : Store.MarkRead(roleId, msg.m_nID) ? 0 : Refused(session, msg.m_nID, "read");
        session.Send(new GameMsg_S2C_Mail_ReadRes { m_nMsgCode = code });
    }

    /// <summary>Takes the items of one mail: granted and the mail marked taken in one transaction, answered after it.</summary>
    private void OnTake(GameSession session, GameMsg_C2S_Mail_GetItem msg)
    {
        if (session.RoleId is not { } roleId)
        {
            session.Send(new GameMsg_S2C_Mail_GetItemRes { m_nMsgCode = NotLoggedIn });
            return;
        }

        var (code, changes) = _server.Items.Store.Change(roleId, Now, tx =>
        {
            if (MailStore.Find(tx, msg.m_nID) is not { } mail)
            {
                return (NoSuchMail, tx.Changes);
            }

            if (mail.m_listItems.Count == 0)
            {
                return (NothingToTake, tx.Changes);
            }

            if (mail.m_nState == MailStore.Taken)
            {
                return (AlreadyTaken, tx.Changes);
            }

            Take(tx, mail);
            return (0u, tx.Changes);
        }, static r => r.Item1 == 0);

        if (code == NoSuchMail)
        {
            Refused(session, msg.m_nID, "take the items of");
        }

        Log.Info($"Game server: role {roleId} takes the items of mail {msg.m_nID}: code {code}");
        session.Send(new GameMsg_S2C_Mail_GetItemRes { m_nMsgCode = code });
        if (code == 0)
        {
            _server.Items.Push(session, changes);
        }
    }

    /// <summary>Takes the items of every mail that still holds some, all in one transaction; the answer lists those mails.</summary>
    private void OnTakeAll(GameSession session, GameMsg_C2S_Mail_GetAllItems msg)
    {
        if (session.RoleId is not { } roleId)
        {
            session.Send(new GameMsg_S2C_Mail_GetAllItemsRes());
            return;
        }

        var (ids, changes) = _server.Items.Store.Change(roleId, Now, tx =>
        {
            var taken = new List<long>();
            foreach (var mail in MailStore.Mails(tx).Where(m => m.m_listItems.Count > 0 && m.m_nState != MailStore.Taken))
            {
                Take(tx, mail);
                taken.Add(mail.m_nID);
            }

            return (taken, tx.Changes);
        }, static r => r.taken.Count > 0);

        Log.Info($"Game server: role {roleId} takes the items of {ids.Count} mail(s) at once");
        session.Send(new GameMsg_S2C_Mail_GetAllItemsRes { m_listIDs = ids });
        if (ids.Count > 0)
        {
            _server.Items.Push(session, changes);
        }
    }

    private void Take(ItemTransaction tx, MailInfo mail)
    {
        var source = "mail " + mail.m_nID.ToString(CultureInfo.InvariantCulture);
        foreach (var item in mail.m_listItems)
        {
            _server.Items.Grant(tx, item.m_nItemID, item.m_nCount, item.m_nMatune, source);
        }

        MailStore.MarkTaken(tx, mail.m_nID);
    }

    /// <summary>Deletes the sender's own mails of the list; an id that is gone or another's is logged and skipped.</summary>
    private void OnDelete(GameSession session, GameMsg_C2S_Mail_Delete msg)
    {
        if (session.RoleId is not { } roleId)
        {
            session.Send(new GameMsg_S2C_Mail_DeleteRes { m_nMsgCode = NotLoggedIn });
            return;
        }

        var deleted = Store.Delete(roleId, msg.m_listIDs);
        foreach (var id in msg.m_listIDs.Except(deleted))
        {
            Refused(session, id, "delete");
        }

        Log.Info($"Game server: role {roleId} deletes {deleted.Count} mail(s)");
        session.Send(new GameMsg_S2C_Mail_DeleteRes());
    }

    private static uint Refused(GameSession session, long mailId, string what)
    {
        Log.Warning($"Game server: session {session.Id} asks to {what} mail {mailId}, which its role does not have; refused.");
        return NoSuchMail;
    }
}
