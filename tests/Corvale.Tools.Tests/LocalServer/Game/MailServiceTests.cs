/*
 * Tests the mailbox by sending client messages to a running GameServer and checking the answers
 * against the mail store, the bag and the log. Each test has its own server, started in the
 * constructor. Player logs a role in and reads its mailbox to the end, and Mail puts a mail
 * straight into the server's service and returns its id, which the test then reads, takes or
 * deletes as a client. Tests about what a login delivers skip Player, since it would read that
 * mailbox away. The last test covers mail written inside another service's transaction.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>Mail on the local server, over loopback with the sample tables: the mailbox, reading, taking into the bag, deleting.</summary>
public sealed class MailServiceTests : IDisposable
{
    /// <summary>
    /// Item ids from the sample tables: one piece of clothing and one stackable good, so that mails
    /// can carry both kinds.
    /// </summary>
    private const uint CoupleCoat = 10191, Horn = 5;

    /// <summary>
    /// The tables are read once for the class, while the server below is new for each test.
    /// </summary>
    private static readonly ServerContent Tables = ServerContent.FromFolder(RepositoryRoot.Combine("content", "tables"));

    private readonly GameServer _server = new(content: Tables) { HeartbeatInterval = Timeout.InfiniteTimeSpan };
    private readonly ConcurrentQueue<string> _log = new();

    public MailServiceTests()
    {
        _server.Start(0);
        Log.AddSink(Sink);
    }

    public void Dispose()
    {
        // Log belongs to the process, so the sink is taken off before the server goes, and a
        // finished test collects no more lines.
        Log.RemoveSink(Sink);
        _server.Dispose();
    }

    private MailStore Store => _server.Mail.Store;

    private void Sink(LogEntry e) => _log.Enqueue(e.Message);

    private GameWireClient Player(string name)
    {
        // Roles made this way start with an empty mailbox, unlike the one created by hand in the
        // welcome test; the tests that list a role's mails count on it.
        var client = GameWireClient.LoggedIn(_server, name);
        while (!client.Read<GameMsg_S2C_Mail_Sync>().m_IsEnd)
        {
        }

        return client;
    }

    private static ItemInfo Item(uint id, uint count) => new() { m_nItemID = id, m_nCount = count };

    /// <summary>
    /// Returns the new mail's id. Called without items it sends a plain mail, which has nothing to
    /// take.
    /// </summary>
    private long Mail(uint roleId, params ItemInfo[] items) => _server.Mail.SendSystemMail(roleId, "Title", "Text", items);

    /// <summary>
    /// Sums the stacks in the bag. Gold lies in the role's record and not in a stack, so tests read
    /// it from there.
    /// </summary>
    private uint Count(uint roleId, uint item) => (uint)_server.Items.Store.Items(roleId).Where(i => i.ItemId == item).Sum(i => i.Count);

    [Fact]
    public void A_new_role_finds_the_welcome_mail_with_its_item_in_the_mailbox_it_gets_at_once()
    {
        // The wire login carries the digest and not the password, so the account is created with
        // the same bytes.
        var digest = MD5.HashData(Encoding.UTF8.GetBytes("welcome-pw"));
        _server.Accounts.Create("welcome", digest);
        using var client = new GameWireClient(_server.Port);
        client.Send(new GameMsg_C2S_Login { m_strAccountName = "welcome", m_arPwd = digest });
        // The account has no role yet, so the server asks for one; the role is sent after that
        // request has been read.
        client.ReadFrame(GameMsgType.MSG_S2C_RequireCreateRole);
        client.Send(new GameMsg_C2S_CreateRole { roleName = "Mira", roleSex = 1, listItem = { [0] = 10012 } });

        var sync = client.Read<GameMsg_S2C_Mail_Sync>();

        var mail = Assert.Single(sync.m_listMails);
        // The welcome mail has to be in the first part already, and that part has to be the last.
        Assert.True(sync.m_IsEnd);
        Assert.Equal((0u, (byte)0), (mail.m_nSenderID, mail.m_nState));
        Assert.Equal(MailService.Coded(MailService.WelcomeTitleCode), mail.m_strTitle);
        // Only the beginning of the text with its code is compared; what follows the code is left
        // open.
        Assert.StartsWith("@@1{\"code\":9102", mail.m_strContent, StringComparison.Ordinal);
        // Gold travels in a mail as an item with its own id, next to the coat.
        Assert.Equal([(CoupleCoat, 1u), (ItemStore.GoldItem, 500u)], mail.m_listItems.Select(i => (i.m_nItemID, i.m_nCount)));
    }

    [Fact]
    public void Taking_a_mails_items_puts_them_in_the_bag_once_and_a_second_take_is_refused()
    {
        using var mira = Player("mira");
        var id = Mail(mira.RoleId, Item(CoupleCoat, 1), Item(Horn, 3));
        // The player is online, so the mail is pushed at once; reading the push also shows that it
        // carries the id that Mail returned.
        Assert.Equal(id, mira.Read<GameMsg_S2C_Mail_Receive>().m_mail.m_nID);

        mira.Send(new GameMsg_C2S_Mail_Read { m_nID = id });
        Assert.Equal(0u, mira.Read<GameMsg_S2C_Mail_ReadRes>().m_nMsgCode);
        mira.Send(new GameMsg_C2S_Mail_GetItem { m_nID = id });
        Assert.Equal(0u, mira.Read<GameMsg_S2C_Mail_GetItemRes>().m_nMsgCode);
        var update = mira.Read<GameMsg_S2C_Item_Update>();
        // The order within the update is not part of the test, so the ids are sorted: 5 comes
        // before 10191.
        Assert.Equal([Horn, CoupleCoat], update.m_setUpdate.Select(i => i.m_nType).Order());

        mira.Send(new GameMsg_C2S_Mail_GetItem { m_nID = id });
        Assert.Equal(MailService.AlreadyTaken, mira.Read<GameMsg_S2C_Mail_GetItemRes>().m_nMsgCode);
        // Taking all must pass over a mail that was already taken, so the list of ids is empty and
        // the counts below stay at 1 and 3.
        mira.Send(new GameMsg_C2S_Mail_GetAllItems());
        Assert.Empty(mira.Read<GameMsg_S2C_Mail_GetAllItemsRes>().m_listIDs);

        Assert.Equal((1u, 3u), (Count(mira.RoleId, CoupleCoat), Count(mira.RoleId, Horn)));
        // A taken mail stays in the mailbox with its state changed; it goes when it is deleted.
        Assert.Equal(MailStore.Taken, Store.Find(mira.RoleId, id)!.m_nState);
    }

    [Fact]
    public void Taking_all_takes_every_mail_that_holds_items_in_one_go_and_names_them()
    {
        using var mira = Player("mira");
        var a = Mail(mira.RoleId, Item(Horn, 2));
        // A mail without items between two that have some, to show that it is neither named in the
        // answer nor marked as taken.
        var plain = Mail(mira.RoleId);
        var b = Mail(mira.RoleId, Item(ItemStore.GoldItem, 250));
        // Read after the mails were sent and before they are taken, so the difference of 250 comes
        // from the taking alone.
        var gold0 = _server.Accounts.Store.FindRole(mira.RoleId)!.Gold;

        mira.Send(new GameMsg_C2S_Mail_GetAllItems());

        Assert.Equal([a, b], mira.Read<GameMsg_S2C_Mail_GetAllItemsRes>().m_listIDs);
        Assert.Equal(2u, Count(mira.RoleId, Horn));
        Assert.Equal(gold0 + 250, _server.Accounts.Store.FindRole(mira.RoleId)!.Gold);
        Assert.Equal([MailStore.Taken, MailStore.Unread, MailStore.Taken], Store.Mails(mira.RoleId).Select(m => m.m_nState));
        Assert.Equal(plain, Store.Mails(mira.RoleId)[1].m_nID);
    }

    [Fact]
    public void Another_players_mail_cannot_be_read_taken_or_deleted_and_a_mail_that_is_gone_is_refused_with_a_line()
    {
        using var mira = Player("mira");
        using var olek = Player("olek");
        var his = Mail(olek.RoleId, Item(Horn, 4));
        var gone = Mail(mira.RoleId);
        // Deleted in the store, behind the client's back, so the client can ask for an id that did
        // exist.
        Store.Delete(mira.RoleId, [gone]);

        mira.Send(new GameMsg_C2S_Mail_Read { m_nID = his });
        // Another player's mail gets the same code as one that is gone, so the answer does not
        // tell that it exists.
        Assert.Equal(MailService.NoSuchMail, mira.Read<GameMsg_S2C_Mail_ReadRes>().m_nMsgCode);
        mira.Send(new GameMsg_C2S_Mail_GetItem { m_nID = his });
        Assert.Equal(MailService.NoSuchMail, mira.Read<GameMsg_S2C_Mail_GetItemRes>().m_nMsgCode);
        mira.Send(new GameMsg_C2S_Mail_Delete { m_listIDs = [his, gone] });
        // The delete is answered with 0 although neither mail was the role's to delete; that
        // nothing happened shows in the store and the log below.
        Assert.Equal(0u, mira.Read<GameMsg_S2C_Mail_DeleteRes>().m_nMsgCode);
        mira.Send(new GameMsg_C2S_Mail_Read { m_nID = gone });
        Assert.Equal(MailService.NoSuchMail, mira.Read<GameMsg_S2C_Mail_ReadRes>().m_nMsgCode);

        var kept = Assert.Single(Store.Mails(olek.RoleId));
        Assert.Equal((his, MailStore.Unread), (kept.m_nID, kept.m_nState));
        Assert.Equal(0u, Count(mira.RoleId, Horn));
        Assert.Contains(_log, l => l.Contains($"asks to take the items of mail {his}, which its role does not have; refused", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.Contains($"asks to delete mail {gone}, which its role does not have; refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Deleting_takes_the_mails_and_their_items_off_the_database()
    {
        using var mira = Player("mira");
        var a = Mail(mira.RoleId, Item(Horn, 1));
        var b = Mail(mira.RoleId);

        // The id given twice must not make the request fail.
        mira.Send(new GameMsg_C2S_Mail_Delete { m_listIDs = [a, b, a] });

        Assert.Equal(0u, mira.Read<GameMsg_S2C_Mail_DeleteRes>().m_nMsgCode);
        Assert.Empty(Store.Mails(mira.RoleId));
        mira.Send(new GameMsg_C2S_Mail_GetItem { m_nID = a });
        // The items went with the mail, so there is nothing left to take.
        Assert.Equal(MailService.NoSuchMail, mira.Read<GameMsg_S2C_Mail_GetItemRes>().m_nMsgCode);
    }

    [Fact]
    public void A_mail_sent_while_the_player_is_away_comes_with_the_mailbox_at_the_next_login()
    {
        uint roleId;
        // The block ends the session before the mail is sent, so the mail can reach the player
        // only through the next login.
        using (var first = Player("mira"))
        {
            roleId = first.RoleId;
        }

        var id = Mail(roleId, Item(Horn, 1));
        // LoggedIn and not Player, which would read the mailbox that this test has to look at.
        using var back = GameWireClient.LoggedIn(_server, "mira");
        Assert.Equal(id, Assert.Single(back.Read<GameMsg_S2C_Mail_Sync>().m_listMails).m_nID);
    }

    [Fact]
    public void A_gift_mail_exists_exactly_when_the_purchase_that_sends_it_commits()
    {
        using var mira = Player("mira");
        using var olek = Player("olek");

        // A purchase that fails (refused by its own rule) leaves no mail; one that commits leaves the gift from Mira.
        _server.Items.Store.Change(mira.RoleId, 1, tx => _server.Mail.SendGift(tx, olek.RoleId, [Item(Horn, 2)]), static _ => false);
        Assert.Empty(Store.Mails(olek.RoleId));
        // Change returns what its first lambda returned, here the stored mail. The giver is not
        // passed to SendGift, so it has to come from the transaction, which was opened for Mira's
        // role.
        var gift = _server.Items.Store.Change(mira.RoleId, 1, tx => _server.Mail.SendGift(tx, olek.RoleId, [Item(Horn, 2)]), static _ => true);
        // Delivery is a separate step after the commit, so the receiver is not told of a mail that
        // was rolled back.
        _server.Mail.Deliver(olek.RoleId, gift);

        var pushed = olek.Read<GameMsg_S2C_Mail_Receive>().m_mail;
        Assert.Equal((mira.RoleId, "mira", gift.m_nID), (pushed.m_nSenderID, pushed.m_strSenderName, pushed.m_nID));
        Assert.Equal(MailService.Coded(MailService.GiftTitleCode, "mira"), pushed.m_strTitle);
        Assert.Equal((Horn, 2u), (pushed.m_listItems[0].m_nItemID, pushed.m_listItems[0].m_nCount));
        // Still one mail: Deliver pushes the stored one and does not add another.
        Assert.Single(Store.Mails(olek.RoleId));
    }
}
