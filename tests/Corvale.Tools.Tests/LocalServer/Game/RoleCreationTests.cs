/*
 * Drives role creation through a real socket and then checks both the answer and what the server
 * stored. The constructor starts a server, adds an account without a role and logs it in, so each
 * test begins at the point where the server asks for a role. A test builds its request with
 * CreateRole, frames it with Send and picks the answer out of the stream with ReadUntil. The
 * frames are put together by hand here, so the byte layout itself is under test too.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>Role creation on the local game server, spoken to with raw frames: the look is stored and the role enters the capital.</summary>
public sealed class RoleCreationTests : IDisposable
{
    /// <summary>
    /// The heartbeat is switched off by its infinite interval, so it plays no part while a test
    /// talks to the server.
    /// </summary>
    private readonly GameServer _server = new(content: RoomServerScope.SampleContent) { HeartbeatInterval = Timeout.InfiniteTimeSpan };
    private readonly TcpClient _client = new();

    /// <summary>
    /// The order matters: the port is known only after Start, since 0 lets the system choose a free
    /// one, and the account must exist before the login names it. The last read proves that the
    /// login passed and that the account has no role yet.
    /// </summary>
    public RoleCreationTests()
    {
        _server.Start(0);
        _client.Connect("127.0.0.1", _server.Port);
        // A message that never comes fails the test after ten seconds instead of blocking it for
        // good.
        _client.ReceiveTimeout = 10_000;
        var digest = System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes("secret99"));
        _server.Accounts.Create("newcomer", digest);
        // The strings carry their length in front, but the digest is appended as its bare 16 bytes
        // at the end.
        Send(GameMsgType.MSG_ACCOUNT_Login, [0, 0, 0, 0, 0, 0, .. Text(""), .. Text(""), .. Text(""), .. Text("newcomer"), .. Text(""), .. Text(""), .. Text(""), .. digest]);
        ReadUntil(GameMsgType.MSG_S2C_RequireCreateRole);
    }

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_created_role_keeps_its_clothes_and_face_and_is_put_into_the_capital()
    {
        // Two words, as the creation window's random names are.
        Send(GameMsgType.MSG_C2S_CreateRole, CreateRole("Mira Storm", 1, [(0, 10012), (1, 10111), (23, 12311)], [(5, 85), (1, 60)]));

        // The success message is read before the room, in the order the two arrive; ReadUntil
        // drops whatever it passes, so asking for the room first would lose it.
        ReadUntil(GameMsgType.MSG_S2C_CreateRoleSuc);
        var room = new GameMsg_S2C_CreateRoomSuc();
        room.doDecode(new ReadBuffer(ReadUntil(GameMsgType.MSG_S2C_CreateRoomSuc)));

        var role = _server.Accounts.Store.FindRoleOfAccount("newcomer")!;
        // The request carries no head photo, so the 2 is the server's own choice for this role.
        Assert.Equal(("Mira Storm", (byte)1, (byte)2), (role.Name, role.Sex, role.HeadPhoto));
        Assert.Equal([10012u, 10111u, 12311u], role.Clothes);
        Assert.Equal(85, role.Faces[5]);
        Assert.Equal(60, role.Faces[1]);
        Assert.Equal((ERoomType.ERoomType_MainScene, CapitalService.CapitalSceneId), ((ERoomType)room.m_info.m_nType, room.m_info.m_nScene));
        var self = Assert.Single(room.m_info.m_listPlayers);
        Assert.Equal(role.RoleId, self.m_nRoleID);
        Assert.Equal([10012u, 10111u, 12311u], self.m_listModelItems);
        // Face values are stored as whole hundredths and sent to the scene as fractions: 85
        // becomes 0.85, compared to four decimals because it is a float.
        Assert.Equal(0.85f, self.m_mapFaceData[5], 4);
    }

    [Fact]
    public void A_priced_face_part_chosen_at_creation_is_in_the_bag_so_a_face_re_edit_does_not_charge_for_it()
    {
        // The second skin and eyes cost brushes in a re-edit; the first lips cost nothing.
        Send(GameMsgType.MSG_C2S_CreateRole, CreateRole("Mira", 1, [(0, 10012), (21, 12112), (24, 12412), (26, 12611)], []));
        ReadUntil(GameMsgType.MSG_S2C_CreateRoleSuc);

        var role = _server.Accounts.Store.FindRoleOfAccount("newcomer")!;
        var owned = _server.Items.Store.Items(role.RoleId).Select(i => i.ItemId).ToHashSet();
        Assert.Contains(12112u, owned);
        Assert.Contains(12412u, owned);
        Assert.DoesNotContain(12611u, owned);
    }

    /// <summary>
    /// A face value of 101 is one past the full 100. A sex of 2 is answered with the name's code.
    /// Spaces at either end, two in a row and a tab are refused, while the single space of "Mira
    /// Storm" is accepted above.
    /// </summary>
    [Theory]
    [InlineData("Mira", 1, 101, RoleService.InvalidValue)]
    [InlineData("   ", 1, 50, RoleService.InvalidName)]
    [InlineData("", 0, 50, RoleService.InvalidName)]
    [InlineData("Mira", 2, 50, RoleService.InvalidName)]
    [InlineData(" Mira", 1, 50, RoleService.InvalidName)]
    [InlineData("Mira ", 1, 50, RoleService.InvalidName)]
    [InlineData("Mira  Storm", 1, 50, RoleService.InvalidName)]
    [InlineData("Mira\tStorm", 1, 50, RoleService.InvalidName)]
    public void A_refused_creation_answers_its_code_and_stores_nothing(string name, byte sex, byte face, uint code)
    {
        Send(GameMsgType.MSG_C2S_CreateRole, CreateRole(name, sex, [(0, 10012)], [(5, face)]));

        var payload = ReadUntil(GameMsgType.MSG_S2C_CreateRoleFail);

        // The refusal's payload starts with its code as four little-endian bytes.
        Assert.Equal(code, BinaryPrimitives.ReadUInt32LittleEndian(payload));
        Assert.Null(_server.Accounts.Store.FindRoleOfAccount("newcomer"));
    }

    /// <summary>Creation takes one item per part, each offered for that part and sex, and a name the game can show.</summary>
    [Theory]
    [InlineData("Mi\u200Bra", "0:10012", TextRules.RefusedCode)]
    [InlineData("\u202Eari", "0:10012", TextRules.RefusedCode)]
    [InlineData("Mira\u0301\u0301\u0301", "0:10012", TextRules.RefusedCode)]
    [InlineData("Mira\U0001F600", "0:10012", TextRules.RefusedCode)]
    [InlineData("Mira", "0:10012 0:10011", RoleService.InvalidValue)]
    [InlineData("Mira", "0:10001", RoleService.NotOffered)]
    [InlineData("Mira", "1:10012", RoleService.NotOffered)]
    [InlineData("Mira", "0:99999", RoleService.NotOffered)]
    [InlineData("Mira", "many", RoleService.InvalidValue)]
    public void Creation_takes_only_what_its_tables_offer_and_names_the_game_can_show(string name, string items, uint code)
    {
        (byte, uint)[] look = items == "many"
            ? [.. Enumerable.Range(0, 13_000).Select(i => ((byte)(i % 28), 10012u))]
            : [.. items.Split(' ').Select(p => p.Split(':')).Select(p => (byte.Parse(p[0]), uint.Parse(p[1])))];
        // The "many" look is 13,000 entries of 5 bytes, 65,000 bytes in all. The frame thus still
        // fits its two-byte length, which ends at 65,535, and the refusal is about the items and
        // not the framing.
        Send(GameMsgType.MSG_C2S_CreateRole, CreateRole(name, 1, look, [(5, 50)]));

        Assert.Equal(code, BinaryPrimitives.ReadUInt32LittleEndian(ReadUntil(GameMsgType.MSG_S2C_CreateRoleFail)));
        Assert.Null(_server.Accounts.Store.FindRoleOfAccount("newcomer"));
    }

    /// <summary>
    /// The fields go in the order the server reads them: name, sex, then the items and the faces,
    /// each list behind a two-byte count. An item is 5 bytes, a face 2.
    /// </summary>
    private static byte[] CreateRole(string name, byte sex, (byte Part, uint Item)[] items, (byte Group, byte Value)[] faces)
    {
        var w = new WriteBuffer(GameSession.BufferSize);
        w.PutString(name);
        w.PutByte(sex);
        w.PutUShort((ushort)items.Length);
        foreach (var (part, item) in items)
        {
            w.PutByte(part);
            w.PutUInt(item);
        }

        w.PutUShort((ushort)faces.Length);
        foreach (var (group, value) in faces)
        {
            w.PutByte(group);
            w.PutByte(value);
        }

        // The buffer is larger than what was written, so only the written part is copied out.
        return w.GetWriteBuffer().AsSpan(0, w.GetDataLen()).ToArray();
    }

    /// <summary>
    /// A frame is its length, its message id and the payload, both numbers two bytes and
    /// little-endian. The length counts the 4 header bytes as well, so an empty payload gives 4.
    /// </summary>
    private void Send(GameMsgType id, byte[] payload)
    {
        var frame = new byte[4 + payload.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)frame.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(2), (ushort)id);
        payload.CopyTo(frame, 4);
        _client.GetStream().Write(frame);
    }

    /// <summary>
    /// Frames with another id are read whole and thrown away, which keeps the stream at a frame's
    /// start. If the wanted one never comes, the receive timeout set in the constructor ends the
    /// loop with an exception.
    /// </summary>
    private byte[] ReadUntil(GameMsgType wanted)
    {
        var stream = _client.GetStream();
        while (true)
        {
            var header = new byte[4];
            stream.ReadExactly(header);
            var payload = new byte[BinaryPrimitives.ReadUInt16LittleEndian(header) - 4];
            stream.ReadExactly(payload);
            if ((GameMsgType)BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(2)) == wanted)
            {
                return payload;
            }
        }
    }

    /// <summary>
    /// The length in front counts UTF-8 bytes, not characters, low byte first.
    /// </summary>
    private static byte[] Text(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        return [(byte)bytes.Length, (byte)(bytes.Length >> 8), .. bytes];
    }
}
