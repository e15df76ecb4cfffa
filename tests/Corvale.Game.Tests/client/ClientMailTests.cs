/*
 * Checks how ClientMail holds the mailbox: which mails count as new, how pushed mails replace held
 * ones, and how replies to read, take and delete requests are applied. Tests fill the mailbox
 * through Sync, send requests, then call the mail progresser's handlers as the server would. Most
 * of those replies name no mail, so the client has to remember what each request was about, and
 * the tests check that pairing.
 */
using Corvale.Game.Client;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Tests.Client;

public sealed class ClientMailTests : IDisposable
{
    private readonly ClientScope _s = new();

    /// <summary>
    /// Drops the messages sent during setup, so that a test can assert that nothing was sent.
    /// </summary>
    public ClientMailTests() => _s.Sent();

    public void Dispose() => _s.Dispose();

    private ClientMail Mail => _s.Hub.CMail;

    /// <summary>
    /// Builds a mail with the given number of items, numbered from 101 with a count of one each. A
    /// sender of 0 makes it system mail.
    /// </summary>
    private static MailInfo Letter(long id, eMailState state = eMailState.EMailState_Init, int items = 0, string title = "Hello", uint sender = 0) =>
        new()
        {
            m_nID = id,
            m_nState = (byte)state,
            m_strTitle = title,
            m_nSenderID = sender,
            m_listItems = [.. Enumerable.Range(1, items).Select(i => new ItemInfo { m_nItemID = (uint)(100 + i), m_nCount = 1 })],
        };

    /// <summary>
    /// Delivers the mails as one complete sync. A second call adds to the mailbox and does not
    /// empty it first, which the batch delete test relies on.
    /// </summary>
    private void Sync(params MailInfo[] mails) => Mail.OnPushMsgMailSync(new GameMsg_S2C_Mail_Sync { m_IsEnd = true, m_listMails = [.. mails] });

    /// <summary>
    /// Items keep a read mail new until they are taken, so Read with 2 items is new while GotItem
    /// with 2 is not.
    /// </summary>
    [Theory]
    [InlineData(eMailState.EMailState_Init, 0, true)]
    [InlineData(eMailState.EMailState_Read, 0, false)]
    [InlineData(eMailState.EMailState_Read, 2, true)]
    [InlineData(eMailState.EMailState_GotItem, 2, false)]
    [InlineData(eMailState.EMailState_Delete, 2, false)]
    public void A_mail_is_new_while_unread_or_holding_items_and_never_once_deleted(eMailState state, int items, bool isNew)
    {
        Sync(Letter(1, state, items));
        Assert.Equal(isNew, Mail.Mails[1].IsNew);
        Assert.Equal(isNew, Mail.HasNewMail);
    }

    [Fact]
    public void A_re_pushed_mail_replaces_the_old_one_and_its_expanded_title()
    {
        Sync(Letter(1, title: "First"), Letter(2));
        // Reading the title before the second push matters: a title expanded once and kept would
        // show up as stale below.
        Assert.Equal("First", Mail.Mails[1].Title);

        Mail.OnPushMsgMailReceive(new GameMsg_S2C_Mail_Receive { m_mail = Letter(1, eMailState.EMailState_Read, title: "Second") });

        Assert.Equal(2, Mail.Mails.Count);
        Assert.Equal("Second", Mail.Mails[1].Title);
        Assert.True(Mail.Mails[1].IsRead);
    }

    /// <summary>
    /// The first two begin like a coded text but go on with broken JSON; the third is plain text
    /// whose bracketed colour must stay in.
    /// </summary>
    [Theory]
    [InlineData("@@1{\"code\":")]
    [InlineData("@@1not json")]
    [InlineData("[FF0000]plain")]
    public void A_title_that_is_not_a_valid_coded_text_shows_as_it_came(string title)
    {
        Sync(Letter(1, title: title));
        Assert.Equal(title, Mail.Mails[1].Title);
    }

    [Fact]
    public void Two_reads_in_flight_each_mark_their_own_mail_and_a_refused_one_marks_none()
    {
        Sync(Letter(1), Letter(2), Letter(3));
        Mail.SendMsgReadMail(1);
        Mail.SendMsgReadMail(2);
        Mail.SendMsgReadMail(3);
        var reply = _s.Manager.mailProgresser.onMailReadResHandle!;
        // Replies carry no mail ID and are matched to requests in sending order: accepted,
        // refused, accepted gives mails 1 and 3 as read.
        reply(new GameMsg_S2C_Mail_ReadRes());
        reply(new GameMsg_S2C_Mail_ReadRes { m_nMsgCode = 9 });
        reply(new GameMsg_S2C_Mail_ReadRes());

        Assert.Equal([true, false, true], Mail.Mails.Values.Select(m => m.IsRead));
        Assert.Single(_s.Tips);
        Assert.Equal(0, _s.WaitBalance);
    }

    [Fact]
    public void A_take_for_a_mail_deleted_meanwhile_changes_nothing_and_taking_all_marks_the_named_mails()
    {
        Sync(Letter(1, items: 1), Letter(2, items: 1), Letter(3, items: 2));
        // Mail 9 is not in the mailbox, which is the state a deletion leaves while the request is
        // under way.
        Mail.SendMsgGetMailItem(9);
        _s.Manager.mailProgresser.onMailGetItemResHandle!(new GameMsg_S2C_Mail_GetItemRes());
        Assert.True(Mail.HasNewMail);

        Mail.SendMsgGetAllMailItem();
        // This reply does name its mails. The unknown 9 is skipped, and mail 2, not named, keeps
        // its item and so keeps the mailbox new.
        _s.Manager.mailProgresser.onMailGetAllItemsResHandle!(new GameMsg_S2C_Mail_GetAllItemsRes { m_listIDs = [1, 3, 9] });

        Assert.Equal([true, false, true], Mail.Mails.Values.Select(m => m.IsGetItem));
        Assert.True(Mail.HasNewMail);
    }

    [Fact]
    public void A_batch_delete_sends_only_finished_mails_and_with_none_sends_nothing_and_shows_no_wait()
    {
        // Neither mail is finished: the first is unread and the second still holds an item.
        Sync(Letter(1), Letter(2, eMailState.EMailState_Read, 1));
        Mail.SendMsgBatchDeleteMail();
        Assert.Empty(_s.Sent());
        Assert.Equal(0, _s.WaitShows);

        // Both of these are finished, one read without items and one with its item taken.
        Sync(Letter(3, eMailState.EMailState_Read), Letter(4, eMailState.EMailState_GotItem, 1));
        Mail.SendMsgBatchDeleteMail();
        var sent = Assert.IsType<GameMsg_C2S_Mail_Delete>(Assert.Single(_s.Sent()));
        Assert.Equal([3L, 4], sent.m_listIDs);

        _s.Manager.mailProgresser.onMailDeleteResHandle!(new GameMsg_S2C_Mail_DeleteRes());
        // The reply lists no IDs, so the mails removed are the ones named in the request, 3 and 4.
        Assert.Equal([1L, 2], Mail.Mails.Keys);
    }

    [Fact]
    public void The_list_splits_system_mail_from_players_mail_in_mailbox_order()
    {
        Sync(Letter(1, sender: 5), Letter(2), Letter(3, sender: 6), Letter(4));
        // The list starts with a foreign mail to show that each query replaces what the caller's
        // list held.
        var list = new List<ClientMailData> { ClientMailData.Create(Letter(99)) };

        Mail.GetMailList(true, ref list);
        Assert.Equal([2L, 4], list.Select(m => m.MailID));
        Mail.GetMailList(false, ref list);
        Assert.Equal([1L, 3], list.Select(m => m.MailID));
    }
}
