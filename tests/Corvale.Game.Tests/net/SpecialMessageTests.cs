/*
 * Decodes scripted server payloads and encodes round reports to pin down messages whose layout
 * holds more than a flat list of fields. Decode tests turn a WireScript text into payload bytes,
 * frame them, run them through the map and look at what landed in the received list. DecodeOne is
 * the path for a frame that must succeed, AssertDropped the one for a frame that must be refused
 * without harming the next. Encode tests compare whole frames or their tails as hex, with the
 * digest recomputed here from the expected text. xUnit builds a new instance for each case, so the
 * received list starts empty.
 */
using System.Text;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using static Corvale.Game.Tests.Net.ProtocolKit;

namespace Corvale.Game.Tests.Net;

public class SpecialMessageTests
{
    private readonly Func<List<(ETracerLevel Level, string Text)>> drain = FreshTrace();
    private readonly List<GameMsgBase> received = [];
    private readonly MsgMap map;

    public SpecialMessageTests() => map = MapWithAllReplies(received);

    /// <summary>
    /// Requires that decoding traced no error and left exactly one message. IsType compares the
    /// exact class, so a derived message would fail too.
    /// </summary>
    private T DecodeOne<T>(GameMsgType id, string script) where T : GameMsgBase
    {
        Decode(map, received, Frame((ushort)id, WireScript.Bytes(script)));
        Assert.Empty(Errors(drain));
        return Assert.IsType<T>(Assert.Single(received));
    }

    private void AssertDropped(GameMsgType id, string script)
    {
        // The heartbeat behind the bad frame proves two things at once: the bad frame delivers
        // nothing, since only one message is received, and the reader still finds the start of the
        // next frame.
        Decode(map, received, [.. Frame((ushort)id, WireScript.Bytes(script)), .. TestMessages.Marker(99)]);
        Assert.IsType<GameMsg_HeartBeatRequest>(Assert.Single(received));
        Assert.Contains(Errors(drain), e => e.StartsWith($"Decode message failed, Message Type = {(ushort)id}", StringComparison.Ordinal));
    }

    // Role data: N + 1 packet entries.
    [Fact]
    public void Role_data_with_a_count_of_zero_carries_one_packet()
    {
        // The leading u16=0 announces one entry: length 4, four bytes that read as the
        // little-endian int 7, then the name. The pay string follows straight after, so reading
        // zero or two entries would misalign the rest.
        var message = DecodeOne<GameMsg_S2C_CreateRoleSuc>(GameMsgType.MSG_S2C_CreateRoleSuc,
            "u16=0 u16=4 hex=07000000 str=Attribute str=pay@strPayment bool=1@bSwitchLine");

        WireScript.Check(message, "str=pay@strPayment bool=1@bSwitchLine");
        Assert.Equal(7, message.GetPacketBuffer("Attribute")!.GetInt());
        Assert.Null(message.GetPacketBuffer("PlayerInfo"));
    }

    [Fact]
    public void Role_data_with_a_count_of_one_carries_two_packets_and_an_empty_entry_has_no_name()
    {
        // The count on the wire is 2, so three entries follow: one byte named Attribute, an entry
        // of length 0 with no name after it, and three bytes named PlayerInfo. Reading a name for
        // the empty entry would swallow the bytes of the third.
        var message = DecodeOne<GameMsg_S2C_CreateRoleSuc>(GameMsgType.MSG_S2C_CreateRoleSuc,
            "u16=2 u16=1 hex=05 str=Attribute u16=0 u16=3 hex=010001 str=PlayerInfo str= bool=0");

        var attribute = message.GetPacketBuffer("Attribute")!;
        // Both lookups give the same buffer object, so its read position is shared by whoever
        // fetches it.
        Assert.Same(attribute, message.GetPacketBuffer("Attribute"));
        Assert.Equal(5, attribute.GetByte());
        var switches = message.GetPacketBuffer("PlayerInfo")!;
        Assert.Equal(1, switches.GetUShort());
        Assert.Equal(1, switches.GetByte());
    }

    [Fact]
    public void Role_data_naming_a_packet_twice_is_dropped()
    {
        AssertDropped(GameMsgType.MSG_S2C_CreateRoleSuc, "u16=1 u16=1 hex=05 str=Attribute u16=1 hex=06 str=Attribute str= bool=0");
    }

    // Attribute changes: a value for each set bit 0..18 in ascending order.
    [Theory]
    [InlineData(0u, "", "")]
    [InlineData(0b101u, "u32=70042", "roleID=70042")]
    [InlineData((1u << 4) | (1u << 31), "u16=61", "level=61")]
    [InlineData(0b11u, "u32=5 str=Neo", "roleID=5 roleName=Neo")]
    [InlineData((1u << 3) | (1u << 5) | (1u << 11) | (1u << 18), "u8=1 u8=6 u32=900 u32=77", "sex=1 vipLevel=6 totalGem=900 wealth=77")]
    [InlineData(0x7FFFBu, "u32=1 str=A u8=2 u16=3 u8=4 u32=5 u32=6 u32=7 u32=8 u32=9 u32=10 u32=11 u32=12 u32=13 u32=14 u32=15 u32=16 u32=17",
        "roleID=1 roleName=A sex=2 level=3 vipLevel=4 exp=5 vipExp=6 gold=7 pt=8 gem=9 totalGem=10 aPt=11 aPtRemainTime=12 " +
        "location=13 age=14 constellation=15 popularity=16 wealth=17")]
    public void Attribute_changes_carry_values_only_for_their_set_bits(uint mask, string values, string expected)
    {
        // A set bit does not always bring a value: bits 2 and 31 stay in the mask but take nothing
        // from the payload. With 0b101 only roleID follows, and 0x7FFFB, which leaves out bit 2,
        // is followed by 18 values for bits 0, 1 and 3 to 18.
        var message = DecodeOne<GameMsg_S2C_RefreshAttrChange>(GameMsgType.MSG_S2C_RefreshAttrChange, $"u32={mask} {values}");

        Assert.Equal(mask, message.mask);
        // All 32 bits are unpacked, also those without a value: 0b101 gives 1, 0, 1 and then
        // zeros.
        for (int bit = 0; bit < 32; bit++)
        {
            Assert.Equal((int)((mask >> bit) & 1), message.bitList[bit]);
        }
        foreach (string pair in expected.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The pair becomes a one-token script so that WireScript converts the text to the
            // member's own type before comparing; "level=61" turns into "str=61@level".
            var (name, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            WireScript.Check(message, $"str={value}@{name}");
        }
        if (mask == 0)
        {
            Assert.Equal(0u, message.roleID);
            Assert.Equal(string.Empty, message.roleName);
        }
    }

    // Round reports and their digest.
    private static string Md5Hex(string text) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void A_round_report_without_notes_digests_the_check_code_and_the_three_round_values()
    {
        var report = new GameMsg_C2S_SyncRoundScore { m_nRound = 1, m_nScore = 7, m_bEndBurst = false, m_strMD5Code = "K3y" };

        byte[] frame = Encode(report);

        // Digest text is the check code, round 1, score 7 and the end flag as a digit, joined
        // without separators.
        string digest = Md5Hex("K3y170");
        // 2F00 is 47, the length of the whole frame: 2 for the length itself, 2 for the id, 2 for
        // the round, 4 for the score, 1 for the flag, 2 for the rank count, 2 for the digest
        // length (2000 is 32) and 32 digest characters.
        Assert.Equal("2F00" + "3714" + "0100" + "07000000" + "00" + "0000" + "2000" + Convert.ToHexString(Encoding.ASCII.GetBytes(digest)),
            Convert.ToHexString(frame));
    }

    [Fact]
    public void A_round_report_digests_negative_scores_booleans_as_digits_and_every_rank()
    {
        var report = new GameMsg_C2S_SyncRoundScore { m_nRound = 12, m_nScore = -20, m_bEndBurst = true, m_strMD5Code = "abc" };
        report.m_vectRanks.Add(new RankInfo { m_nNodeType = 3, m_nRank = 5, m_bBurst = true, m_bShowTime = false, m_nNoteLevel = 14, m_nSkillID = 0, m_nReverseKey = 9, m_nNormalKey = 8 });
        report.m_vectRanks.Add(new RankInfo { m_nNodeType = 0, m_nRank = 1, m_bBurst = false, m_bShowTime = true, m_nNoteLevel = 0, m_nSkillID = 2 });

        byte[] frame = Encode(report);

        // Each rank adds six values to the text: node type, rank, the two flags as digits, note
        // level and skill. The reverse and normal keys, 9 and 8 in the first rank, are sent in the
        // frame but are not part of the digest.
        string digest = Md5Hex("abc" + "12" + "-20" + "1" + "3" + "5" + "1" + "0" + "14" + "0" + "0" + "1" + "0" + "1" + "0" + "2");
        // Skipping 8 hex characters drops the 4 bytes of length and id. The score -20 travels as
        // ECFFFFFF, while the digest text holds it as "-20".
        Assert.Equal(
            "0C00" + "ECFFFFFF" + "01" + "0200" + "030501000E000908" + "0001000100020000" + "2000" + Convert.ToHexString(Encoding.ASCII.GetBytes(digest)),
            Convert.ToHexString(frame)[8..]);
    }

    [Fact]
    public void Two_round_reports_never_mix_their_digest_texts()
    {
        var first = new GameMsg_C2S_SyncRoundScore { m_nRound = 1, m_nScore = 100, m_strMD5Code = "aaaa" };
        var second = new GameMsg_C2S_SyncRoundScore { m_nRound = 2, m_nScore = 5, m_strMD5Code = "b" };

        // The first report has the longer text, "aaaa11000" against "b250", so anything left over
        // from it, in front or behind, would change the second digest.
        Encode(first);
        byte[] frame = Encode(second);

        Assert.EndsWith(Convert.ToHexString(Encoding.ASCII.GetBytes(Md5Hex("b250"))), Convert.ToHexString(frame));
    }

    [Fact]
    public void A_check_code_outside_ascii_counts_each_character_as_a_question_mark()
    {
        var report = new GameMsg_C2S_SyncRoundScore { m_nRound = 1, m_nScore = 0, m_strMD5Code = "é" };
        // The character becomes one "?" and not one per UTF-8 byte, which gives the text "?100".
        Assert.EndsWith(Convert.ToHexString(Encoding.ASCII.GetBytes(Md5Hex("?100"))), Convert.ToHexString(Encode(report)));
    }

    // Maps: which repeat a key and which may not.
    [Theory]
    [InlineData(GameMsgType.MSG_S2C_NotifyPlayerMoveTo, "u16=2 u32=1 f32=0 f32=0 f32=0 f32=0 u32=1 f32=0 f32=0 f32=0 f32=0")]
    [InlineData(GameMsgType.MSG_S2C_GetPlayerShowInfoRes, "u16=0 u16=0 u16=2 u8=1 u8=1 u8=1 u8=2")]
    [InlineData(GameMsgType.MSG_S2C_Item_GetExpiredListRes, "u16=2 u32=1 u32=1 u32=1 u32=2")]
    [InlineData(GameMsgType.MSG_S2C_Item_UpdateClothGroupRes, "u32=0 u8=1 i64=0 u16=2 u8=1 i64=1 u8=1 i64=2")]
    [InlineData(GameMsgType.MSG_S2C_Item_SyncClothGroup, "u8=0 u16=1 u8=1 str=g u16=2 u8=1 i64=1 u8=1 i64=2")]
    [InlineData(GameMsgType.MSG_S2C_Chat_SyncPropsInfo, "u16=2 u8=1 u8=1 u8=1 u8=2 u16=0")]
    [InlineData(GameMsgType.MSG_S2C_Chat_SyncPropsInfo, "u16=0 u16=2 u8=1 u16=0 u8=1 u16=0")]
    [InlineData(GameMsgType.MSG_S2C_SyncBeautifyInfo, "u16=0 u16=2 u8=1 u16=0 u8=1 u16=0")]
    [InlineData(GameMsgType.MSG_S2C_CreateRoomSuc, "u8=0 bool=0 u32=0 str= str= i32=0 u16=0 u16=0 u16=0 u16=0 u16=2 u8=1 u32=1 u8=1 u32=2")]
    public void A_repeated_key_where_keys_must_be_distinct_drops_the_frame(GameMsgType id, string script)
    {
        // The first case repeats key 1 with identical values, so an equal pair is refused just
        // like a conflicting one.
        AssertDropped(id, script);
    }

    [Fact]
    public void A_repeated_face_part_of_a_room_member_drops_the_frame()
    {
        // Turning a script into bytes ignores member paths, so the "x" prefix is never looked up.
        // The last map has two pairs that share key 1, with values 1 and 2.
        AssertDropped(GameMsgType.MSG_S2C_NotifyEnterPlayer,
            Records.PlayerBase("x") + "bool=0 i16=0 u8=0 u8=0 f32=0 f32=0 f32=0 f32=0 u16=0 u16=0 u16=2 u8=1 u8=1 u8=1 u8=2");
    }

    [Theory]
    [InlineData(GameMsgType.MSG_S2C_UpdateFaceRepaintInfo, "u32=1 u16=0 u16=2 u8=3 u8=10 u8=3 u8=20@m_mapFaceData[3]")]
    [InlineData(GameMsgType.MSG_S2C_TrainCamp_SyncThemeACCount, "u16=2 u8=3 u16=10 u8=3 u16=20@m_mapThemeACCount[3]")]
    [InlineData(GameMsgType.MSG_S2C_GetNearbyRoleRes,
        "u16=2 u32=5 u32=5 u8=0 u8=0 u16=1 u8=0 u32=0 str=old u32=5 u32=5 u8=0 u8=0 u16=2 u8=0 u32=0 str=new@m_mapPlayBaseInfo[5].m_strRoleName u16=0")]
    [InlineData(GameMsgType.MSG_S2C_GetRoleInfoRes,
        "u32=1 u8=0 u8=0 u16=0 u8=0 u32=0 str= u32=0 u16=0 u16=0 str= u16=0 u16=0 u16=0 u16=2 u8=4 u8=1 u8=4 u8=2@m_playerInfo.m_mapFaceData[4] u16=0")]
    public void A_repeated_key_where_later_pairs_win_keeps_the_last(GameMsgType id, string script)
    {
        // The message type differs from case to case, so this decodes directly instead of going
        // through DecodeOne.
        Decode(map, received, Frame((ushort)id, WireScript.Bytes(script)));
        Assert.Empty(Errors(drain));
        // The script is also the expectation: only the later pair carries a path, so for face part
        // 3 the check wants 20 and fails if the earlier 10 was kept.
        WireScript.Check(Assert.Single(received), script);
    }

    [Fact]
    public void Nearby_players_may_come_without_a_position()
    {
        // The map key 70042 is put in front of the player record, and the closing u16=0 is an
        // empty position map.
        var message = DecodeOne<GameMsg_S2C_GetNearbyRoleRes>(GameMsgType.MSG_S2C_GetNearbyRoleRes,
            "u16=1 " + Records.PlayerBase("m_mapPlayBaseInfo[70042]").Insert(0, "u32=70042 ") + "u16=0");
        Assert.Single(message.m_mapPlayBaseInfo);
        Assert.Empty(message.m_mapCRoleGPSPosition);
    }
}
