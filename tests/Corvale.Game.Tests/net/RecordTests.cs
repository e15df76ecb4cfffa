/*
 * Tests the records nested inside messages, and the catalogue of message ids. The profile tests
 * encode a PlayerInfo through ProfileBytes and decode it again, looking at the values, the bytes
 * consumed and the list capacity. Further tests cover decoration unlocks and the conversion of a
 * room position to vector and rotation. The last ones pin id values and the numbering scheme, on
 * which communication with the other side depends.
 */
using System.Numerics;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Tests.Net;

public class RecordTests
{
    [Fact]
    public void A_chat_prop_reads_and_writes_type_then_id()
    {
        var reader = new ReadBuffer(8);
        reader.Append([2, 7]);
        var prop = new ChatPropBaseInfo().doDecode(reader);

        Assert.Equal((byte)EChatPropsType.Bubble, prop.m_nType);
        Assert.Equal(7, prop.m_nPropsID);
        var writer = new WriteBuffer(8);
        // Both calls return the record itself, which is what lets the decode above be chained to
        // the constructor.
        Assert.Same(prop, prop.doEncode(writer));
        Assert.Equal("0207", Convert.ToHexString(writer.GetWriteBuffer(), 0, writer.GetDataLen()));
    }

    private static byte[] ProfileBytes(int visitors)
    {
        // Fills two lists and two maps, so a wrong length in one would shift what is read after
        // it. Visitor ids run upward from 100, which makes lost or reordered entries visible.
        var profile = new PlayerInfo { m_nRoleID = 9, m_strRoleName = "Ana", m_strSignature = "hi" };
        for (uint i = 0; i < visitors; i++)
        {
            profile.m_listVisitor.Add(100 + i);
        }
        profile.m_listItems.Add(7);
        profile.m_mapFaceData[1] = 2;
        profile.m_mapThemeACData[3] = 400;
        var writer = new WriteBuffer(4096);
        profile.DoEncode(writer);
        return writer.GetWriteBuffer().AsSpan(0, writer.GetDataLen()).ToArray();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_profile_reads_its_lists_from_a_receive_buffer_and_from_a_role_packet(bool rolePacket)
    {
        // A role packet reader has no data end: its lists can make no room beforehand and are read all the same.
        var bytes = ProfileBytes(5);
        ReadBuffer reader;
        if (rolePacket)
        {
            // This constructor wraps the finished bytes, while the other takes a capacity and
            // receives its data through Append.
            reader = new ReadBuffer(bytes);
        }
        else
        {
            reader = new ReadBuffer(4096);
            reader.Append(bytes);
        }

        var profile = new PlayerInfo();
        profile.DoDecode(reader);

        Assert.Equal([100u, 101, 102, 103, 104], profile.m_listVisitor);
        Assert.Equal([7u], profile.m_listItems);
        Assert.Equal(2, profile.m_mapFaceData[1]);
        Assert.Equal(400, profile.m_mapThemeACData[3]);
        // Ending exactly at the last byte shows that decoding read as much as encoding wrote.
        Assert.Equal(bytes.Length, reader.GetReadPos());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(300, 300)]
    public void A_received_list_makes_room_for_its_count_once(int visitors, int capacity)
    {
        var reader = new ReadBuffer(4096);
        reader.Append(ProfileBytes(visitors));

        var profile = new PlayerInfo();
        profile.DoDecode(reader);

        Assert.Equal(visitors, profile.m_listVisitor.Count);
        // Exact capacity proves that room was made from the count: a list growing by doubling
        // would end at 8 for 5 entries and at 512 for 300. With no visitors nothing is reserved.
        Assert.Equal(capacity, profile.m_listVisitor.Capacity);
    }

    [Fact]
    public void Unlocking_the_same_decoration_twice_keeps_one_entry()
    {
        var info = new BeautifyInfo();
        info.AddUnlockItem(1, 300);
        info.AddUnlockItem(1, 300);
        info.AddUnlockItem(1, 301);
        info.AddUnlockItem(2, 5);

        // The repeated pair is ignored, while another value under the same key is appended in
        // order and a new key starts its own list.
        Assert.Equal([300, 301], info.m_unlockedDic[1]);
        Assert.Equal([5], info.m_unlockedDic[2]);
    }

    [Fact]
    public void A_room_member_stands_at_its_position_facing_its_angle_about_the_vertical_axis()
    {
        var member = new RoomPlayerInfo();
        member.m_position.m_fPosX = 1;
        member.m_position.m_fPosY = 2;
        member.m_position.m_fPosZ = 3;
        member.m_position.m_fAngle = 90;

        Assert.Equal(new Vector3(1, 2, 3), member.PlayerPosition);
        // Turns the unit Z axis by the member's rotation. At 90 degrees about Y it must point
        // along +X, which fixes both the unit, degrees, and the direction of the turn. Comparing
        // to four decimals allows for float rounding.
        var forward = Vector3.Transform(Vector3.UnitZ, member.PlayerRotation);
        Assert.Equal(1f, forward.X, 4);
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(0f, forward.Z, 4);
    }

    [Theory]
    [InlineData(GameMsgType.MSG_ACCOUNT_HeartBeatRequest, 261)]
    [InlineData(GameMsgType.MSG_ACCOUNT_HeartBeatResponse, 262)]
    [InlineData(GameMsgType.MSG_S2C_UpdateFaceRepaintInfo, 11013)]
    [InlineData(GameMsgType.MSG_S2C_LuckClub_RouletteExchangeRes, 13574)]
    [InlineData(GameMsgType.MSG_C2S_TrainCamp_GetMyRank, 7170)]
    [InlineData(GameMsgType.Room_Msg_EndID, 5194)]
    [InlineData(GameMsgType.MSG_S2C_God_SyncBlessPoint, 7014)]
    [InlineData(GameMsgType.MSG_S2C_Idol_BuyPointRes, 9554)]
    public void Ids_have_their_protocol_values(GameMsgType id, int value)
    {
        // The high byte is the block and the low byte the place in it: 261 is 1 * 256 + 5, and
        // 11013 is 43 * 256 + 5.
        Assert.Equal(value, (int)id);
    }

    [Fact]
    public void The_id_catalogue_has_675_ids_and_names_values_outside_it_by_number()
    {
        // GetValues returns a value once for each name it has, so Distinct counts ids rather than
        // names.
        Assert.Equal(675, Enum.GetValues<GameMsgType>().Distinct().Count());
        Assert.Equal(GameMsgType.MSG_S2C_LuckClub_RouletteExchangeRes, Enum.GetValues<GameMsgType>().Max());
        Assert.Equal("MSG_SYSTEM_Packet", ((GameMsgType)4).ToString());
        // A value without a name prints as its number and does not throw; the decoder's debug note
        // for unknown ids shows this text.
        Assert.Equal("8", ((GameMsgType)8).ToString());
    }

    [Fact]
    public void Every_block_of_the_catalogue_has_consecutive_ids_and_its_block_marker()
    {
        // Shifting out the low byte groups the ids by block, so 5194 falls in block 20, which
        // spans 5120 to 5375.
        foreach (var block in Enum.GetValues<GameMsgType>().GroupBy(id => (int)id >> 8))
        {
            var values = block.Select(id => (int)id).Order().ToList();
            // The range starts at the block's lowest id and has as many numbers as the block, so a
            // gap or a value used twice makes the comparison fail.
            Assert.Equal(Enumerable.Range(values[0], values.Count), values);
            // Other blocks must begin with an id whose low byte is 0, their marker; block 0 is
            // exempt and may start at another number.
            if (block.Key != 0)
            {
                Assert.Equal(0, values[0] & 0xFF);
            }
        }
    }
}
