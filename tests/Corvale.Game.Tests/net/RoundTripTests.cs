/*
 * Proves that a message survives encoding and decoding in both directions. The two table-driven
 * theories cover the classes in RequestCases and ReplyCases; the other tests cover messages whose
 * layout depends on their content, and the limits of single fields. DecodeAsServer reads a frame
 * by hand and checks its header and length, while DecodeAsClient sends it through a map of all
 * replies and requires exactly one message and no traced errors. AssertSameFields then compares
 * the two objects by reflection, so a newly added field is compared without any change here.
 */
using System.Collections;
using System.Reflection;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using static Corvale.Game.Tests.Net.ProtocolKit;

namespace Corvale.Game.Tests.Net;

/// <summary>
/// Every message travels both ways with one class: the client encodes a request and the local server decodes it,
/// the server encodes a reply and the client decodes it. Each side must get back what the other put in.
/// </summary>
public class RoundTripTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case calls FreshTrace for itself.
    /// DecodeAsClient reads this to find errors traced while decoding.
    /// </summary>
    private readonly Func<List<(ETracerLevel Level, string Text)>> drain = FreshTrace();

    /// <summary>
    /// Each pair becomes the two arguments of one test case, so a failure names the message class.
    /// </summary>
    public static IEnumerable<object[]> Requests() => RequestCases.All.Select(c => new object[] { c.Class, c.Script });

    public static IEnumerable<object[]> Replies() => ReplyCases.All.Select(c => new object[] { c.Class, c.Script });

    [Theory]
    [MemberData(nameof(Requests))]
    public void Request_the_client_encodes_decodes_on_the_server_to_the_same_fields(string name, string script)
    {
        // The script sets the fields and the message's own encoder produces the bytes, so the
        // encoder is under test from the start.
        var sent = Create(name);
        WireScript.Fill(sent, script);

        var decoded = DecodeAsServer(Create(name), Encode(sent));

        // Both checks are needed. The script covers the members that it names, with their expected
        // values; the field comparison also covers members that it leaves out, which must come
        // back as they were sent.
        WireScript.Check(decoded, script);
        AssertSameFields(sent, decoded, name);
    }

    [Theory]
    [MemberData(nameof(Replies))]
    public void Reply_the_server_encodes_is_its_wire_bytes_and_decodes_on_the_client_to_the_same_fields(string name, string script)
    {
        // The instance is created just to learn the message number that goes into the frame's
        // header.
        ushort id = Create(name).MsgId;
        byte[] wire = Frame(id, WireScript.Bytes(script));
        var sent = DecodeAsClient(wire);

        byte[] frame = Encode(sent);

        // Comparing with the scripted bytes fixes the encoder's exact output. Hex text makes a
        // mismatch readable in the test report.
        Assert.Equal(Convert.ToHexString(wire), Convert.ToHexString(frame));
        var decoded = DecodeAsClient(frame);
        Assert.IsType(sent.GetType(), decoded);
        AssertSameFields(sent, decoded, name);
    }

    // The hand-written messages: role data, attribute changes and round reports.
    [Theory]
    [InlineData("u16=0 u16=4 hex=07000000 str=Attribute str=pay bool=1")]
    [InlineData("u16=1 u16=1 hex=05 str=Attribute u16=3 hex=010001 str=PlayerInfo str= bool=0")]
    [InlineData("u16=0 u16=0 str=card bool=1")]
    public void Role_data_the_server_sends_is_read_back_packet_for_packet(string script)
    {
        // The first u16 is one less than the number of packets, and each packet is a length, its
        // bytes and its name. In the second case 1 announces two packets, of 1 and 3 bytes. In the
        // third, 0 followed by length 0 means no packet at all, with no name, and the payment text
        // comes next.
        byte[] wire = Frame((ushort)GameMsgType.MSG_S2C_CreateRoleSuc, WireScript.Bytes(script));
        var sent = Assert.IsType<GameMsg_S2C_CreateRoleSuc>(DecodeAsClient(wire));

        Assert.Equal(Convert.ToHexString(wire), Convert.ToHexString(Encode(sent)));
        AssertSameFields(sent, DecodeAsClient(Encode(sent)), "role data");
    }

    [Fact]
    public void Role_data_built_on_the_server_keeps_its_packets_and_refuses_an_empty_one()
    {
        // A repeated name returns false and leaves the first packet in place, which the 7 read
        // back below confirms. An empty packet throws instead of returning false.
        var sent = new GameMsg_S2C_CreateRoleSuc { strPayment = "pay", bSwitchLine = true };
        Assert.True(sent.AddPacket("Attribute", [7, 0, 0, 0]));
        Assert.True(sent.AddPacket("PlayerInfo", [1, 0, 1]));
        Assert.False(sent.AddPacket("Attribute", [9]));
        Assert.Throws<ArgumentException>(() => sent.AddPacket("Empty", []));

        var decoded = Assert.IsType<GameMsg_S2C_CreateRoleSuc>(DecodeAsClient(Encode(sent)));

        // Numbers are little-endian: 07 00 00 00 reads as 7, and the first two bytes of 01 00 01
        // read as 1. The script passed to Check names just two members, since it is matched by
        // path and not by position.
        Assert.Equal(7, decoded.GetPacketBuffer("Attribute")!.GetInt());
        Assert.Equal(1, decoded.GetPacketBuffer("PlayerInfo")!.GetUShort());
        WireScript.Check(decoded, "str=pay@strPayment bool=1@bSwitchLine");
    }

    [Theory]
    [InlineData(0u, "")]
    [InlineData(0b101u, "u32=70042")]
    [InlineData((1u << 4) | (1u << 31), "u16=61")]
    [InlineData((1u << 3) | (1u << 5) | (1u << 11) | (1u << 18), "u8=1 u8=6 u32=900 u32=77")]
    [InlineData(0x7FFFBu, "u32=1 str=A u8=2 u16=3 u8=4 u32=5 u32=6 u32=7 u32=8 u32=9 u32=10 u32=11 u32=12 u32=13 u32=14 u32=15 u32=16 u32=17")]
    public void Attribute_changes_the_server_sends_carry_values_only_for_their_set_bits(uint mask, string values)
    {
        // The mask goes first, then the values of its set bits from the lowest bit up. Bits 2 and
        // 31 carry no value: 0b101 is followed by the single value for bit 0, and 0x7FFFB sets
        // bits 0, 1 and 3 to 18, giving 18 values. Such bits must still come back in the mask.
        byte[] wire = Frame((ushort)GameMsgType.MSG_S2C_RefreshAttrChange, WireScript.Bytes($"u32={mask} {values}"));
        var sent = Assert.IsType<GameMsg_S2C_RefreshAttrChange>(DecodeAsClient(wire));

        Assert.Equal(Convert.ToHexString(wire), Convert.ToHexString(Encode(sent)));
        AssertSameFields(sent, DecodeAsClient(Encode(sent)), "attribute changes");
    }

    [Fact]
    public void A_round_report_reads_back_on_the_server_and_its_digest_holds_only_for_the_dance_check_code()
    {
        // The negative score, the set flags and a second rank left mostly at its defaults give the
        // bit and sign handling something to lose.
        var sent = new GameMsg_C2S_SyncRoundScore { m_nRound = 12, m_nScore = -20, m_bEndBurst = true, m_strMD5Code = "abc" };
        sent.m_vectRanks.Add(new RankInfo { m_nNodeType = 3, m_nRank = 5, m_bBurst = true, m_nNoteLevel = 14, m_nReverseKey = 9, m_nNormalKey = 8 });
        sent.m_vectRanks.Add(new RankInfo { m_nRank = 1, m_bShowTime = true, m_nSkillID = 2 });

        var decoded = DecodeAsServer(new GameMsg_C2S_SyncRoundScore(), Encode(sent));

        // The fields are compared one by one because the whole messages differ: the check code is
        // not sent, so it is empty after decoding. Just its digest travels, and HasDigestOf
        // recomputes that from the decoded fields and a given code. That is why changing the score
        // from -20 to 20 makes the right code fail.
        Assert.Equal((sent.m_nRound, sent.m_nScore, sent.m_bEndBurst), (decoded.m_nRound, decoded.m_nScore, decoded.m_bEndBurst));
        AssertSameFields(sent.m_vectRanks, decoded.m_vectRanks, "m_vectRanks");
        Assert.Empty(decoded.m_strMD5Code);
        Assert.True(decoded.HasDigestOf("abc"));
        Assert.False(decoded.HasDigestOf("abd"));
        decoded.m_nScore = 20;
        Assert.False(decoded.HasDigestOf("abc"));
    }

    [Fact]
    public void A_round_report_whose_digest_is_not_32_digits_does_not_decode()
    {
        // The payload is round 1, score 7, no burst, zero ranks and then the digest text, which
        // has 3 characters where an MD5 in hex has 32. The reader starts after the header because
        // decodeMessage expects to begin at the payload.
        byte[] frame = Frame((ushort)GameMsgType.MSG_C2S_SyncRoundScore, WireScript.Bytes("u16=1 i32=7 bool=0 u16=0 str=abc"));
        var reader = new ReadBuffer(256);
        reader.Append(frame);
        reader.SetPostion(GameMsgBase.HeaderSize);

        Assert.False(new GameMsg_C2S_SyncRoundScore().decodeMessage(reader));
    }

    [Fact]
    public void A_login_that_ends_inside_its_password_digest_does_not_decode()
    {
        // The range drops the header and the last byte. The password digest is the final field and
        // takes 16 bytes, so 15 of them are left.
        byte[] payload = Encode(new GameMsg_C2S_Login { m_strAccountName = "abc" })[GameMsgBase.HeaderSize..^1];
        var reader = new ReadBuffer(256);
        reader.Append(payload);

        Assert.False(new GameMsg_C2S_Login().decodeMessage(reader));
        // A digest that is cut short must not be partly consumed, so the reader stops right before
        // its 15 remaining bytes.
        Assert.Equal(payload.Length - 15, reader.GetReadPos());
    }

    [Fact]
    public void A_room_member_face_value_goes_out_as_its_nearest_hundredth()
    {
        // A face value is stored as hundredths in one byte, so it must end up between 0 and 255.
        // 1.2 becomes 120, 0.004 rounds to 0, 2.555 and 9 end at the limit of 255, and -1 is
        // raised to 0.
        var member = new RoomPlayerInfo { m_mapFaceData = { [1] = 1.2f, [2] = 0.004f, [3] = 2.555f, [4] = 9f, [5] = -1f } };
        var writer = new WriteBuffer(256);
        member.doEncode(writer);
        var reader = new ReadBuffer(256);
        // Just the written length is copied, because the buffer can be larger than the data in it.
        reader.Append(writer.GetWriteBuffer().AsSpan(0, writer.GetDataLen()));

        var decoded = new RoomPlayerInfo();
        decoded.doDecode(reader);

        // Reading has to end exactly where writing ended, which shows that both sides agree on the
        // record's size.
        Assert.Equal(writer.GetDataLen(), reader.GetReadPos());
        Assert.Equal([1.2f, 0f, 2.55f, 2.55f, 0f], decoded.m_mapFaceData.Values);
    }

    /// <summary>Reads one frame as the local server does: the whole payload, nothing more.</summary>
    private static T DecodeAsServer<T>(T target, byte[] frame) where T : GameMsgBase
    {
        // The header is two u16 values, the length of the whole frame including the header and
        // then the message number. The size is set before decodeMessage, and afterwards the read
        // position must equal it, so both unread bytes and reading too far fail the test. The
        // target is filled in place and returned.
        var reader = new ReadBuffer(65536);
        reader.Append(frame);
        int size = reader.GetUShort();
        Assert.Equal(frame.Length, size);
        Assert.Equal(target.MsgId, reader.GetUShort());
        target.SetSize(size);
        Assert.True(target.decodeMessage(reader), $"{target.GetType().Name} does not decode");
        Assert.Equal(size, reader.GetReadPos());
        return target;
    }

    private GameMsgBase DecodeAsClient(byte[] frame)
    {
        // The map's handlers put what they decode into this list. Errors are checked before the
        // count, so a decoding failure shows its traced text and not merely a missing message.
        var received = new List<GameMsgBase>();
        Decode(MapWithAllReplies(received), received, frame);
        Assert.Empty(Errors(drain));
        return Assert.Single(received);
    }

    /// <summary>
    /// DeclaredOnly goes with the walk up the base types below: reflection on a derived type does
    /// not return private fields of its bases, and this way each field is visited once.
    /// </summary>
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every field, public or not, of the message and what it holds; the decoded frame size aside.</summary>
    private static void AssertSameFields(object? expected, object? actual, string path)
    {
        // Two nulls are equal; a null against an object fails with the path of the member, which
        // grows with each level of recursion.
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: {expected ?? "null"} against {actual ?? "null"}");
            return;
        }
        var type = expected.GetType();
        Assert.True(type == actual.GetType(), $"{path}: {type.Name} against {actual.GetType().Name}");
        // Order matters here: a byte array is also an IList, so it has to be matched earlier to be
        // compared as a whole and shown in hex. Strings and value types use Equals, so floats must
        // match exactly.
        switch (expected)
        {
            case string or ValueType:
                Assert.True(expected.Equals(actual), $"{path}: {expected} against {actual}");
                return;
            case byte[] bytes:
                Assert.True(bytes.AsSpan().SequenceEqual((byte[])actual), $"{path}: {Convert.ToHexString(bytes)} against {Convert.ToHexString((byte[])actual)}");
                return;
            // Packets are compared by their underlying bytes alone, so a reader that has advanced
            // further still counts as equal.
            case ReadBuffer packet:
                AssertSameFields(packet.GetOrgBuffer(), ((ReadBuffer)actual).GetOrgBuffer(), path);
                return;
            // With equal counts, finding each key in the other map proves that the key sets are
            // the same; the order of entries does not matter.
            case IDictionary map:
                var other = (IDictionary)actual;
                Assert.True(map.Count == other.Count, $"{path}: {map.Count} entries against {other.Count}");
                foreach (DictionaryEntry entry in map)
                {
                    Assert.True(other.Contains(entry.Key), $"{path}: no key {entry.Key}");
                    AssertSameFields(entry.Value, other[entry.Key], $"{path}[{entry.Key}]");
                }
                return;
            // Lists and arrays are compared by position, so the same items in another order fail.
            case IList list:
                var otherList = (IList)actual;
                Assert.True(list.Count == otherList.Count, $"{path}: {list.Count} items against {otherList.Count}");
                for (int i = 0; i < list.Count; i++)
                {
                    AssertSameFields(list[i], otherList[i], $"{path}[{i}]");
                }
                return;
        }
        // Other objects are compared field by field, from their own type up to but not including
        // object. No record is kept of visited objects, so the compared objects must not refer
        // back to themselves.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(Fields))
            {
                // DecodeAsServer sets the size on the decoded message while the sent one never
                // received a frame, so this field may differ. The type test limits the exception
                // to the base class; a field of the same name elsewhere is still compared.
                if (field.Name == nameof(GameMsgBase.m_nMsgSize) && t == typeof(GameMsgBase))
                {
                    continue;
                }
                AssertSameFields(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}");
            }
        }
    }
}
