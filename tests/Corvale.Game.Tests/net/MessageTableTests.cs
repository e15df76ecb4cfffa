/*
 * Checks the byte layout of the message classes. Table rows pair a class name with a script:
 * WireScript uses the script to fill or check the fields and also to produce the expected payload,
 * so the codec is compared with bytes it did not write. A reflection test keeps the tables
 * complete as classes are added, and another checks the reply factories. The remaining tests
 * compare requests with literal hex, independently of the scripts.
 */
using System.Reflection;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using static Corvale.Game.Tests.Net.ProtocolKit;

namespace Corvale.Game.Tests.Net;

public class MessageTableTests
{
    /// <summary>
    /// Rows carry the class name and the script as text; the class is looked up only when the test
    /// runs, and an unknown name throws there.
    /// </summary>
    public static IEnumerable<object[]> Requests() => RequestCases.All.Select(c => new object[] { c.Class, c.Script });

    public static IEnumerable<object[]> Replies() => ReplyCases.All.Select(c => new object[] { c.Class, c.Script });

    [Theory]
    [MemberData(nameof(Requests))]
    public void Request_writes_its_fields_in_wire_order(string name, string script)
    {
        var message = Create(name);
        WireScript.Fill(message, script);

        byte[] frame = Encode(message);

        // Comparing hex text rather than arrays makes a failure show the differing bytes directly.
        Assert.Equal(Convert.ToHexString(Frame(message.MsgId, WireScript.Bytes(script))), Convert.ToHexString(frame));
    }

    [Theory]
    [MemberData(nameof(Replies))]
    public void Reply_reads_its_fields_in_wire_order(string name, string script)
    {
        var drain = FreshTrace();
        var received = new List<GameMsgBase>();
        var map = MapWithAllReplies(received);
        var expectedType = MessageType(name);
        // The id comes from an instance of the class itself, so the frame reaches the factory
        // registered under that id.
        ushort id = Create(name).MsgId;

        Decode(map, received, Frame(id, WireScript.Bytes(script)));

        Assert.Empty(Errors(drain));
        var message = Assert.Single(received);
        Assert.IsType(expectedType, message);
        Assert.Equal(id, (ushort)message.Type);
        WireScript.Check(message, script);
    }

    [Fact]
    public void Every_message_class_is_covered_by_a_table_or_its_own_tests()
    {
        // Classes that have their own tests instead of a table row. A name listed here and in a
        // table, or twice in the tables, fails the distinct count below.
        var ownTests = new[] { "GameMsg_C2S_SyncRoundScore", "GameMsg_S2C_CreateRoleSuc", "GameMsg_S2C_RefreshAttrChange" };
        var covered = RequestCases.All.Select(c => c.Class).Concat(ReplyCases.All.Select(c => c.Class)).Concat(ownTests).ToList();

        Assert.Equal(covered.Count, covered.Distinct().Count());
        // The two local connection messages never travel; the connection tests cover them.
        var wire = MessageTypes().Where(t => t != typeof(GameMsg_Connect) && t != typeof(GameMsg_Disconnect)).ToList();
        var missing = wire.Select(t => t.Name).Except(covered).ToList();
        Assert.Empty(missing);
        // The totals are fixed on purpose: adding or removing a message class means changing them,
        // as well as adding a row. A class counts as a reply when it has a public static
        // CreateMsg.
        Assert.Equal(84, wire.Count(t => !IsReply(t)));
        Assert.Equal(133, wire.Count(IsReply));
    }

    [Fact]
    public void Every_reply_factory_makes_a_fresh_empty_message_of_its_own_id()
    {
        foreach (var type in MessageTypes().Where(IsReply))
        {
            var create = type.GetMethod("CreateMsg", BindingFlags.Public | BindingFlags.Static)!;
            var a = (GameMsgBase)create.Invoke(null, null)!;
            var b = (GameMsgBase)create.Invoke(null, null)!;
            // Each call must build a new object; a shared one would let a later frame overwrite a
            // message already delivered.
            Assert.NotSame(a, b);
            Assert.IsType(type, a);
            Assert.Equal((ushort)a.m_nMsgType, a.m_msgId);
            Assert.True(Enum.IsDefined(a.Type), type.Name);
        }
    }

    // Worked examples, byte for byte.
    [Fact]
    public void Account_login_of_abc_is_39_payload_bytes()
    {
        var login = new GameMsg_C2S_Login { m_nPID = 1, m_strAccountName = "abc" };
        byte[] digest = Hex("900150983CD24FB0D6963F7D28E17F72");
        // Copies into the array the message already holds, so the constructor must have made one
        // with room for 16 bytes.
        digest.CopyTo(login.m_arPwd, 0);

        byte[] frame = Encode(login);

        // Size 2B is 43: the header and 39 payload bytes. Text is a two-byte length followed by
        // its bytes, so abc takes five, and fields left unset still take their place on the wire.
        // The digest closes the frame without a length.
        Assert.Equal(
            "2B00" + "0101" + "00000000" + "0100" + "0000" + "0000" + "0000" + "0300616263" + "0000" + "0000" + "0000" +
            "900150983CD24FB0D6963F7D28E17F72",
            Convert.ToHexString(frame));
        Assert.Equal(39, frame.Length - 4);
    }

    [Fact]
    public void Room_list_request_of_page_0_all_rooms_is_eight_bytes()
    {
        var request = new GameMsg_C2S_GetRoomList { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nPage = 0, m_bAll = true, m_nExtend = 0 };

        Assert.Equal("0C000114" + "0200000100000000", Convert.ToHexString(Encode(request)));
    }

    [Fact]
    public void Mail_delete_of_ids_1_and_2_is_18_bytes()
    {
        var request = new GameMsg_C2S_Mail_Delete { m_listIDs = { 1, 2 } };

        // Size 16 is 22 in decimal: 4 for the header, 2 for the count and 8 for each of the two
        // ids.
        Assert.Equal("16000912" + "0200" + "0100000000000000" + "0200000000000000", Convert.ToHexString(Encode(request)));
    }

    [Theory]
    [InlineData("GameMsg_HeartBeatResponse", "04000601")]
    [InlineData("GameMsg_C2S_Mail_GetAllItems", "04000712")]
    [InlineData("GameMsg_C2S_Item_GetExpiredList", "04002007")]
    [InlineData("GameMsg_C2S_Chat_SpeakLimit", "04000503")]
    [InlineData("GameMsg_Account_C2S_GetGameServersInfo", "04000901")]
    public void Requests_without_payload_are_a_bare_header(string name, string hex)
    {
        Assert.Equal(hex, Convert.ToHexString(Encode(Create(name))));
    }

    [Fact]
    public void Constructors_with_arguments_fill_the_payload()
    {
        Assert.Equal("06000703" + "0207", Convert.ToHexString(Encode(new GameMsg_C2S_Chat_UseProps(2, 7))));
        Assert.Equal("06000903" + "0309", Convert.ToHexString(Encode(new GameMsg_C2S_Chat_BuyProps(3, 9))));
        // The -2 is written as eight bytes in two's complement, lowest byte first, hence FE
        // followed by seven FF. With two single bytes and the header that makes 14, or 0E.
        Assert.Equal("0E000207" + "FEFFFFFFFFFFFFFF" + "0401", Convert.ToHexString(Encode(new GameMsg_C2S_Item_Use(-2, 4, 1))));
        Assert.Equal("0C000312" + "0500000000000000", Convert.ToHexString(Encode(new GameMsg_C2S_Mail_Read(5))));
        Assert.Equal("0C000512" + "0600000000000000", Convert.ToHexString(Encode(new GameMsg_C2S_Mail_GetItem(6))));
        Assert.Equal("0D000B01" + "07000000" + "02006964" + "01", Convert.ToHexString(Encode(new GameMsg_C2S_CheckCharge(7, "id", true))));
    }
}
