using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// The client's copy of the mailbox by mail id, fed by the mailbox at login and by each new mail, and the mail
/// requests of the mail view: read, take the items of one mail or of all, delete one or every finished mail.
/// <see cref="HasNewMail"/> is the mail red dot. Replies are matched to their requests in order (a queue per kind),
/// so two reads or deletes in flight each act on their own mails; a reply for a mail no longer in the box changes
/// nothing.
/// </summary>
public sealed class ClientMail : IClientSystem
{
    private readonly OrderedDictionary<long, ClientMailData> dicMail = new();
    private readonly Queue<long> pendingReads = new();
    private readonly Queue<long> pendingTakes = new();
    private readonly Queue<List<long>> pendingDeletes = new();
    private bool cleared;

    /// <summary>Some mail is unread or has items not taken.</summary>
    public bool HasNewMail { get; set; }

    /// <summary>The facade the requests go through; the network's by default.</summary>
    public NetworkMessage? Network { get; set; }

    /// <summary>The mailbox in arrival order.</summary>
    public IReadOnlyDictionary<long, ClientMailData> Mails => dicMail;

    private NetworkMessage Net => Network ?? NetworkMessage.Instance ?? throw new InvalidOperationException("No network facade.");

    private static IEventModule? Events => AppInterface.EventModule;

    public void Init()
    {
        dicMail.Clear();
        HasNewMail = false;
    }

    public void RegisterMessage()
    {
        Net.RegPushMsg_Mail_Sync(OnPushMsgMailSync);
        Net.RegPushMsg_Mail_Receive(OnPushMsgMailReceive);
    }

    public void RemoveMessage()
    {
    }

    public void Clear()
    {
        cleared = true;
        dicMail.Clear();
    }

    public void Update()
    {
    }

    /// <summary>Stores a mail, replacing one of the same id (its state and expanded texts with it).</summary>
    public void AddNewMail(MailInfo mail)
    {
        dicMail[mail.m_nID] = ClientMailData.Create(mail);
    }

    public void DeleteMail(long mailID) => dicMail.Remove(mailID);

    /// <summary>Empties <paramref name="list"/>, then fills it with the system mails (sender 0) or the players' mails, in mailbox order.</summary>
    public void GetMailList(bool isSystem, ref List<ClientMailData> list)
    {
        list ??= [];
        list.Clear();
        foreach (var mail in dicMail.Values)
        {
            if ((mail.SenderID == 0) == isSystem)
            {
                list.Add(mail);
            }
        }
    }

    public void CheckHasNewMail() => HasNewMail = dicMail.Values.Any(m => m.IsNew);

    public void OnPushMsgMailSync(GameMsg_S2C_Mail_Sync msg)
    {
        foreach (var mail in msg.m_listMails)
        {
            AddNewMail(mail);
        }

        CheckHasNewMail();
    }

    public void OnPushMsgMailReceive(GameMsg_S2C_Mail_Receive msg)
    {
        AddNewMail(msg.m_mail);
        HasNewMail = true;
    }

    public void SendMsgReadMail(long mailID)
    {
        pendingReads.Enqueue(mailID);
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsg_Mail_Read(mailID, msg =>
        {
            var id = pendingReads.TryDequeue(out var read) ? read : 0;
            if (!Replied(msg.m_nMsgCode, id))
            {
                return;
            }

            if (dicMail.TryGetValue(id, out var mail))
            {
                mail.IsRead = true;
            }

            CheckHasNewMail();
            Events?.FireNow(this, MailReadResEventArgs.Create(id));
        });
    }

    public void SendMsgGetMailItem(long mailID)
    {
        pendingTakes.Enqueue(mailID);
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsg_Mail_GetItem(mailID, msg =>
        {
            var id = pendingTakes.TryDequeue(out var take) ? take : 0;
            if (!Replied(msg.m_nMsgCode, id))
            {
                return;
            }

            if (dicMail.TryGetValue(id, out var mail))
            {
                mail.IsGetItem = true;
            }

            CheckHasNewMail();
            Events?.FireNow(this, MailGetItemResEventArgs.Create(id));
        });
    }

    public void SendMsgGetAllMailItem()
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsg_Mail_GetAllItems(msg =>
        {
            if (!Replied(0, 0))
            {
                return;
            }

            foreach (var id in msg.m_listIDs)
            {
                if (dicMail.TryGetValue(id, out var mail))
                {
                    mail.IsGetItem = true;
                }
            }

            CheckHasNewMail();
            Events?.FireNow(this, MailGetAllItemResEventArgs.Create());
        });
    }

    public void SendMsgDeleteMail(long mailID) => SendDelete([mailID]);

    /// <summary>Deletes every mail that is read and has nothing left to take; with none, nothing is sent.</summary>
    public void SendMsgBatchDeleteMail()
    {
        if (dicMail.Count == 0)
        {
            return;
        }

        var finished = dicMail.Values.Where(m => m.IsRead && (!m.HasItem || m.IsGetItem)).Select(m => m.MailID).ToList();
        if (finished.Count > 0)
        {
            SendDelete(finished);
        }
    }

    private void SendDelete(List<long> ids)
    {
        pendingDeletes.Enqueue(ids);
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsg_Mail_Delete([.. ids], msg =>
        {
            var deleted = pendingDeletes.TryDequeue(out var list) ? list : [];
            if (!Replied(msg.m_nMsgCode, deleted.Count > 0 ? deleted[0] : 0))
            {
                return;
            }

            foreach (var id in deleted)
            {
                dicMail.Remove(id);
            }

            CheckHasNewMail();
            Events?.FireNow(this, MailDeleteResEventArgs.Create());
        });
    }

    /// <summary>The shared reply step: the wait goes; a failure shows its code's text as a tip; true for a success of this manager.</summary>
    private bool Replied(uint code, long mailId)
    {
        UIMessageMgr.ShowMsgWait(false, false);
        if (cleared)
        {
            Log.Info("Mail: a reply arrived for a request made before the client state was rebuilt; ignored.");
            return false;
        }

        if (code == 0)
        {
            return true;
        }

        Log.Info($"Mail: the server refused a request on mail {mailId} with code {code}.");
        UIMessageMgr.ShowMessageTips(ClientText.Code(code));
        return false;
    }
}
