/*
 * Feeds small protocol tables to the reader and the emitters. Read puts a fixed block header
 * before the lines of a test, writes the table and a short list of message ids to the temporary
 * folder, and parses the two. The refusal cases expect Read itself to throw; the other two tests
 * pass the parsed protocol on to an emitter and look for single lines in the C# text it returns.
 */
using Corvale.ProtocolGen;

namespace Corvale.Tools.Tests.ProtocolGen;

/// <summary>A table whose dispatch lines do not fit together is refused with the line's fault, before any file is written.</summary>
public sealed class ProtocolTests : IDisposable
{
    /// <summary>
    /// The high byte of a message id picks its block: 5125 is 0x1405 and falls in 0x14, and 6913 is
    /// 0x1B01 and falls in 0x1B. The first block names a dispatcher class and the second does not,
    /// which the first refusal case relies on.
    /// </summary>
    private const string Blocks = """
        block 0x14 room RoomMsgProcesser roomProgresser "RoomMsgProcesser ingore msg, msg type = {0}, msg id = {1}"
        block 0x1B quest
        """;

    private readonly string _temp = Directory.CreateTempSubdirectory("protocol-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    /// <summary>
    /// The cases keep to one fault each, since the test looks for one message. For instance, 1282
    /// is 0x0502, and no block line covers 0x05. The last five show what a value record may not
    /// have: a text, a list, a record built on it, a base, or virtual.
    /// </summary>
    [Theory]
    [InlineData("S2C 6913 GameMsg_S2C_Quest slot=questRes | u32 m_nMsgCode", "has a slot, but block 0x1B has no dispatcher")]
    [InlineData("S2C 5127 GameMsg_S2C_CreateRoomFail push=RegPushMsgFail | u32 m_nMsgCode", "has push= without slot=")]
    [InlineData("C2S 5125 GameMsg_C2S_CreateRoom send=SendCreateRoom() reply=5127\nS2C 5127 GameMsg_S2C_CreateRoomFail | u32 m_nMsgCode", "names reply 5127, which is no server message with a slot")]
    [InlineData("C2S 5125 GameMsg_C2S_CreateRoom send=SendCreateRoom(a, b) | u8 m_nRoomType", "has more parameters than GameMsg_C2S_CreateRoom has fields")]
    [InlineData("C2S 5125 GameMsg_C2S_CreateRoom send=SendX() | u8 m_nRoomType\nS2C 5127 GameMsg_S2C_CreateRoomFail slot=a push=SendX | u32 m_nMsgCode", "The facade operation SendX is named twice")]
    [InlineData("S2C 5126 GameMsg_S2C_CreateRoomSuc slot=a | u32 m_nMsgCode\nS2C 5127 GameMsg_S2C_CreateRoomFail slot=a | u32 m_nMsgCode", "RoomMsgProcesser has the slot a twice")]
    [InlineData("S2C 5127 GameMsg_S2C_CreateRoomFail slots=a | u32 m_nMsgCode", "Unknown message option slots=a")]
    [InlineData("C2S 5125 GameMsg_C2S_CreateRoom reply=5127 send=SendCreateRoom() | u8 m_nRoomType", "reply= before send=")]
    [InlineData("S2C 1282 GameMsg_S2C_CreateRoleSuc | u32 m_nMsgCode", "No block line for GameMsg_S2C_CreateRoleSuc (1282)")]
    [InlineData("record Spot value | f32 m_fX; str m_strName", "The value record Spot may hold only fixed-width fields")]
    [InlineData("record Spot value | f32 m_fX; list<u8> m_listMarks", "The value record Spot may hold only fixed-width fields")]
    [InlineData("record Spot value | f32 m_fX\nrecord Mark : Spot | u8 m_nKind", "The value record Spot may hold only fixed-width fields")]
    [InlineData("record Mark | u8 m_nKind\nrecord Spot : Mark value | f32 m_fX", "The value record Spot may hold only fixed-width fields")]
    [InlineData("record Spot value virtual | f32 m_fX", "The value record Spot may hold only fixed-width fields")]
    public void A_table_that_does_not_fit_together_is_refused(string lines, string fault)
    {
        // The throw has to come from reading alone, before an emitter is made.
        var error = Assert.Throws<InvalidOperationException>(() => Read(lines));

        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void A_request_and_its_reply_make_the_slot_the_operation_and_the_test_rows()
    {
        // The request has three fields but its operation takes two parameters, matched to the
        // fields in order. The third, the password, is left for the facade to pass over. The reply
        // number joins the request to the slot of message 5129.
        var protocol = Read("""
            C2S 5128 GameMsg_C2S_EnterRoom send=SendEnterRoom(roomType:ERoomType, roomId) reply=5129 | u8 m_nRoomType; u32 m_nRoomID; str m_strPassword
            S2C 5129 GameMsg_S2C_EnterRoomFail slot=enterRoomFailRes push=RegPushMsgEnterRoomFail | u32 m_nMsgCode
            """);
        // The dispatch emitter works from the whole protocol, and the record emitter it is given
        // needs the records alone.
        var dispatch = new DispatchEmitter(protocol, new Emitter(protocol.Records));

        string dispatcher = dispatch.Dispatcher(protocol.Blocks[0]);
        string facade = dispatch.Facade();
        string tables = dispatch.TestTables();

        Assert.Contains("public Action<GameMsg_S2C_EnterRoomFail>? enterRoomFailRes;", dispatcher);
        Assert.Contains("msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_EnterRoomFail, static () => GameMsg_S2C_EnterRoomFail.CreateMsg());", dispatcher);
        Assert.Contains("enterRoomFailRes?.Invoke((GameMsg_S2C_EnterRoomFail)msg);", dispatcher);
        // The callback's type comes from the reply's message, and an id without a type of its own
        // takes the field's: u32 becomes uint.
        Assert.Contains("public void SendEnterRoom(ERoomType roomType, uint roomId, Action<GameMsg_S2C_EnterRoomFail>? callback)", facade);
        // The parameter was declared as ERoomType while the field is a u8, so the facade has to
        // cast it.
        Assert.Contains("m_nRoomType = (byte)roomType,", facade);
        Assert.Contains("m_nRoomID = roomId,", facade);
        Assert.DoesNotContain("m_strPassword", facade);
        Assert.Contains("public void RegPushMsgEnterRoomFail(Action<GameMsg_S2C_EnterRoomFail>? handler) => Manager.roomProgresser.enterRoomFailRes = handler;", facade);
        // The three rows cover the ways to the same slot: the incoming message by its id, the
        // request that waits for it, and the push registration, which sends nothing and so has a
        // dash for its id.
        Assert.Contains("\"5129 GameMsg_S2C_EnterRoomFail roomProgresser.enterRoomFailRes\",", tables);
        Assert.Contains("\"SendEnterRoom 5128 roomProgresser.enterRoomFailRes\",", tables);
        Assert.Contains("\"RegPushMsgEnterRoomFail - roomProgresser.enterRoomFailRes\",", tables);
    }

    [Fact]
    public void A_value_record_is_a_struct_read_behind_one_check_and_copied_into_its_maps()
    {
        // The record has two f32 fields of 4 bytes each, so one check for 8 bytes covers the whole
        // struct. The dec= option names its decode method, which the map code then calls.
        var protocol = Read("""
            record Spot dec=doDecode value | f32 m_fX; f32 m_fZ
            S2C 5129 GameMsg_S2C_EnterRoomFail | map<u32,Spot> m_mapSpots; fewmap<u32,Spot> m_mapNear
            """);
        var emitter = new Emitter(protocol.Records);

        string record = emitter.Record(protocol.Records["Spot"]);
        string message = emitter.Message(protocol.Message(5129), protocol.IdName(protocol.Message(5129)));

        Assert.Contains("public struct Spot", record);
        Assert.Contains("if (reader.TryTake(8, out int at0))", record);
        Assert.Contains("var value = new Spot();", message);
        Assert.Contains("value.doDecode(reader);", message);
        Assert.Contains("public Dictionary<uint, Spot> m_mapSpots = new();", message);
        Assert.Contains("public FewMap<uint, Spot> m_mapNear = new();", message);
        // A fewmap has an add of its own that reports a key already present, and the emitted code
        // tests its result.
        Assert.Contains("if (!m_mapNear.TryAdd(key, value))", message);
    }

    /// <summary>
    /// Both files are written anew at each call, so a test's table holds the fixed blocks and its
    /// own lines and nothing else.
    /// </summary>
    private Protocol Read(string lines)
    {
        string table = Path.Combine(_temp, "protocol.txt");
        string ids = Path.Combine(_temp, "GameMsgType.cs");
        File.WriteAllText(table, Blocks + "\n" + lines + "\n");
        // The reader takes message ids from text shaped like enum members, so these lines need no
        // enum around them. A test that uses another message id for a table it expects to be
        // accepted should add it here.
        File.WriteAllText(ids, """
                MSG_C2S_CreateRoom = 5125,
                MSG_S2C_CreateRoomSuc = 5126,
                MSG_S2C_CreateRoomFail = 5127,
                MSG_C2S_EnterRoom = 5128,
                MSG_S2C_EnterRoomFail = 5129,
                MSG_S2C_Quest = 6913,
            """);
        return Protocol.Read(table, ids);
    }
}
