using Corvale.Engine.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game.Messages;

namespace Corvale.LocalServer.Game;

/// <summary>
/// Roles on the local game server: the role answer after a login (the role data, or the request to create one),
/// role creation, other players' profiles, profile edits and attribute pushes. Roles live in the server's
/// <see cref="GameStore"/>.
/// </summary>
public sealed class RoleService
{
    // The refusals of role creation have texts of their own: the small codes are the account and common ones
    // ("Unknown error", "Wrong account or password", ...), which would tell a player the wrong thing.
    public const uint NameTaken = 152;
    public const uint InvalidName = 153;
    public const uint AlreadyHasRole = 154;
    public const uint NotLoggedIn = GameSession.NotLoggedIn;
    public const uint InvalidValue = 155;

    /// <summary>A creation naming an item that creation does not offer for that part.</summary>
    public const uint NotOffered = 151;

    /// <summary>
    /// A role name: 1 to 32 characters, none of them control characters, in words apart by single spaces (the
    /// creation window's random names are two words).
    /// </summary>
    public static bool IsValidRoleName(string name) =>
        name.Length is > 0 and <= 32 && name[0] != ' ' && name[^1] != ' ' && !name.Contains("  ", StringComparison.Ordinal)
        && name.All(static c => c == ' ' || (!char.IsControl(c) && !char.IsWhiteSpace(c)));

    /// <summary>
    /// The portrait a new role, a bot or the walker of <paramref name="sex"/> starts with: the first of its sex's among the head
    /// icons (the sample's first is a short-haired face, its second a long-haired one).
    /// </summary>
    public static byte FirstPortrait(byte sex) => (byte)(sex == 0 ? 1 : 2);

    public const int MaxSignatureLength = 100;

    private readonly GameServer _server;

    public RoleService(GameServer server)
    {
        _server = server;
        server.Register<PayloadRequest>(GameMsgType.MSG_C2S_CreateRole, OnCreateRole);
        server.Register<PayloadRequest>(GameMsgType.MSG_C2S_GetRoleInfo, OnGetRoleInfo);
        server.Register<PayloadRequest>(GameMsgType.MSG_C2S_ChangeSignature, OnChangeSignature);
        server.Register<PayloadRequest>(GameMsgType.MSG_C2S_ChangeHeadPhoto, OnChangeHeadPhoto);
        server.Register<PayloadRequest>(GameMsgType.MSG_C2S_ChangeHeadFrame, OnChangeHeadFrame);
        server.Register<PayloadRequest>(GameMsgType.MSG_C2S_ChangeLabel, OnChangeLabel);
    }

    private GameStore Store => _server.Accounts.Store;

    /// <summary>A role is logged in (its data sent): the capital takes it in.</summary>
    public event Action<GameSession, RoleRecord>? RoleEntered;

    /// <summary>Sent right after a successful login, under the server's login lock: the role data, or the request to create a role.</summary>
    public void SendRoleAnswer(GameSession session)
    {
        var role = session.Account is { } account ? Store.FindRoleOfAccount(account) : null;
        if (role is null)
        {
            session.Send(new OutboundMessage(GameMsgType.MSG_S2C_RequireCreateRole, static _ => { }));
            return;
        }

        session.RoleId = role.RoleId;
        session.Send(RoleData(role, ServerTime(), _server.Friends.Store.Switches(role.RoleId), _server.Zone.Hours));
        RoleEntered?.Invoke(session, role);
    }

    /// <summary>What lists of players show of a role; a role the store does not have shows under a made-up name.</summary>
    public PlayerBaseInfo BaseInfo(uint roleId)
    {
        var role = _server.Accounts.Store.FindRole(roleId);
        return role is null
            ? new PlayerBaseInfo { m_nRoleID = roleId, m_strRoleName = "Role" + roleId, m_nLevel = 1 }
            : new PlayerBaseInfo
            {
                m_nRoleID = roleId,
                m_nSex = role.Sex,
                m_nLevel = role.Level,
                m_nHeadPhoto = role.HeadPhoto,
                m_nHeadFrame = role.HeadFrame,
                m_strRoleName = role.Name,
            };
    }

    /// <summary>Changes a role's gold (only its gold, in one statement) and pushes the new amount to its session, if it is online.</summary>
    public bool GrantGold(uint roleId, int amount)
    {
        if (Store.AddGold(roleId, amount) is not { } gold)
        {
            return false;
        }

        const uint mask = (1u << 0) | (1u << 8);
        var push = new OutboundMessage(GameMsgType.MSG_S2C_RefreshAttrChange, w =>
        {
            w.PutUInt(mask);
            w.PutUInt(roleId);
            w.PutUInt((uint)gold);
        });
        foreach (var session in _server.Sessions.Where(s => s.RoleId == roleId))
        {
            session.Send(push);
        }

        return true;
    }

    private int ServerTime() => (int)_server.Time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// The role data push: the "Attribute" packet and the "PlayerInfo" packet (the player switches the role set),
    /// then the payment text and the line flag. <paramref name="zoneHours"/> is the server's zone; without one, the
    /// zone the client assumes until it is told (UTC+8).
    /// </summary>
    public static OutboundMessage RoleData(RoleRecord role, int serverTime, IReadOnlyDictionary<byte, bool>? switches = null, int zoneHours = 8) => new(GameMsgType.MSG_S2C_CreateRoleSuc, w =>
    {
        var attribute = new WriteBuffer(4096);
        attribute.PutInt(serverTime);
        attribute.PutInt(zoneHours);
        attribute.PutUInt(role.RoleId);
        attribute.PutString(role.Name);
        attribute.PutByte(role.Sex);
        attribute.PutUShort(role.Level);
        attribute.PutUInt(role.Exp);
        attribute.PutInt(role.Gold);
        attribute.PutUInt(role.Gem);
        attribute.PutUInt(role.Pt);
        attribute.PutByte(role.HeadPhoto);
        attribute.PutUInt(role.HeadFrame);
        attribute.PutUInt(role.Labels);
        attribute.PutString(role.Signature);
        PutLook(attribute, role);

        attribute.PutUInt(role.CreateTime);

        var playerInfo = new WriteBuffer(64);
        playerInfo.PutUShort((ushort)(switches?.Count ?? 0));
        foreach (var (key, open) in switches ?? new Dictionary<byte, bool>())
        {
            playerInfo.PutByte(key);
            playerInfo.PutBool(open);
        }

        // The packet count is one less than the packets: each packet is its counted bytes, then its name.
        w.PutUShort(1);
        PutPacket(w, "Attribute", attribute);
        PutPacket(w, "PlayerInfo", playerInfo);
        w.PutString("");
        w.PutBool(false);
    });

    /// <summary>
    /// The profile of a member the server plays itself: what his scene record shows (name, sex, level, look), with
    /// no signature or mood labels. Read under the lock that guards the record.
    /// </summary>
    internal static RoleRecord Profile(RoomPlayerInfo member) => new()
    {
        RoleId = member.m_nRoleID,
        Name = member.m_strRoleName,
        Sex = member.m_nSex,
        Level = member.m_nLevel,
        HeadPhoto = member.m_nHeadPhoto,
        HeadFrame = member.m_nHeadFrame,
        // A bot is dressed through its worn list alone, as a new player's look holds it; the walker has a look.
        Clothes = [.. member.m_listModelItems.Count > 0 ? member.m_listModelItems : member.m_listClothes],
        Faces = member.m_mapFaceData.ToDictionary(f => f.Key, f => (byte)Math.Clamp(MathF.Round(f.Value * 100), 0, byte.MaxValue)),
    };

    /// <summary>The default clothes (counted item ids), then the face (counted part and value pairs).</summary>
    private static void PutLook(WriteBuffer w, RoleRecord role)
    {
        var clothes = RoleLooks.Wearable(role.Clothes);
        w.PutUShort((ushort)clothes.Count);
        foreach (var item in clothes)
        {
            w.PutUInt(item);
        }

        w.PutUShort((ushort)role.Faces.Count);
        foreach (var (part, value) in role.Faces)
        {
            w.PutByte(part);
            w.PutByte(value);
        }
    }

    private static void PutPacket(WriteBuffer w, string name, WriteBuffer packet)
    {
        int length = packet.GetDataLen();
        w.PutUShort((ushort)length);
        w.PutBytes(packet.GetWriteBuffer().AsSpan(0, length));
        w.PutString(name);
    }

    private void OnCreateRole(GameSession session, PayloadRequest request)
    {
        var r = request.Reader;
        string name = r.GetPerfixString();
        byte sex = r.GetByte();
        var role = new RoleRecord { Name = name, Sex = sex, HeadPhoto = FirstPortrait(sex), CreateTime = (uint)ServerTime(), Gold = 1000 };
        int items = r.GetUShort();
        var parts = new HashSet<byte>();
        bool offered = true;
        bool wellFormed = items <= RoleLooks.MaxItems;
        for (int i = 0; i < items && wellFormed; i++)
        {
            byte part = r.GetByte();
            uint item = r.GetUInt();
            // One item per costume part, each one that creation offers that part for this sex.
            wellFormed = part < RoleLooks.MaxItems && item != 0 && parts.Add(part);
            offered &= _server.Content.IsOfferedAtCreation(sex, part, item);
            role.Clothes.Add(item);
        }

        int faces = wellFormed ? r.GetUShort() : 0;
        for (int i = 0; i < faces && wellFormed; i++)
        {
            byte part = r.GetByte();
            byte value = r.GetByte();
            wellFormed = part is >= (byte)FacialGroupType.EyebrowUpDown and <= (byte)FacialGroupType.Mouth2SidesUpDown && value <= 100
                && role.Faces.TryAdd(part, value);
        }

        uint code = 0;
        if (session.Account is null)
        {
            code = NotLoggedIn;
        }
        else if (!IsValidRoleName(name) || sex > 1)
        {
            code = InvalidName;
        }
        else if (TextRules.Accept(name, _server.Content.Glyphs, out var why) is null)
        {
            Log.Info($"Game server: role name refused on session {session.Id}: it holds {why}.");
            code = TextRules.RefusedCode;
        }
        else if (!wellFormed)
        {
            code = InvalidValue;
        }
        else if (!offered)
        {
            code = NotOffered;
        }
        else
        {
            role.Account = session.Account;
            if (Store.FindRoleOfAccount(session.Account) is not null)
            {
                code = AlreadyHasRole;
            }
            else if (!Store.TryAddRole(role))
            {
                code = NameTaken;
            }
        }

        Log.Info($"Game server: role creation on session {session.Id}: code {code}");
        if (code != 0)
        {
            session.Send(new OutboundMessage(GameMsgType.MSG_S2C_CreateRoleFail, w => w.PutUInt(code)));
            return;
        }

        _server.Items.GrantStarter(role);
        _server.Mail.SendWelcome(role);

        lock (_server.LoginGate)
        {
            // A connection closed meanwhile (its account logged in elsewhere) takes no role into the capital.
            if (session.IsClosed || session.Account != role.Account)
            {
                return;
            }

            session.RoleId = role.RoleId;
            session.Send(RoleData(role, ServerTime(), _server.Friends.Store.Switches(role.RoleId), _server.Zone.Hours));
            RoleEntered?.Invoke(session, role);
        }
    }

    /// <summary>
    /// Another player's profile, for a player with a role: nobody reads profiles before logging in. The members the
    /// server plays itself (the capital's walker, a room's bots) have no stored role; their profile is what their
    /// scene record shows, since the client waits for an answer and takes silence for a broken connection.
    /// </summary>
    private void OnGetRoleInfo(GameSession session, PayloadRequest request)
    {
        if (session.RoleId is null)
        {
            return;
        }

        var roleId = request.Reader.GetUInt();
        var role = Store.FindRole(roleId) ?? _server.Capital.ProfileOf(roleId) ?? _server.Rooms.ProfileOf(roleId);
        if (role is null)
        {
            Log.Info($"Game server: role {session.RoleId} asks for the profile of role {roleId}, which is nobody");
            return;
        }

        session.Send(new OutboundMessage(GameMsgType.MSG_S2C_GetRoleInfoRes, w =>
        {
            w.PutUInt(role.RoleId);
            w.PutByte(role.Sex);
            w.PutByte(0);
            w.PutUShort(role.Level);
            w.PutByte(role.HeadPhoto);
            w.PutUInt(role.HeadFrame);
            w.PutString(role.Name);
            w.PutUInt(role.Labels);
            w.PutUShort(0);
            w.PutUShort(0);
            w.PutString(role.Signature);
            w.PutUShort(0);
            w.PutUShort(0);
            PutLook(w, role);

            w.PutUShort(0);
        }));
    }

    private void OnChangeSignature(GameSession session, PayloadRequest request)
    {
        string text = request.Reader.GetPerfixString();
        var why = "";
        uint code = text.Length > MaxSignatureLength ? InvalidValue
            : TextRules.Accept(text, _server.Content.Glyphs, out why) is null ? TextRules.RefusedCode
            : Edit(session, true, RoleColumn.Signature, text);
        if (code == TextRules.RefusedCode)
        {
            Log.Info($"Game server: signature refused on session {session.Id}: it holds {why}.");
        }
        else if (code == 0)
        {
            Log.Info($"Game server: role {session.RoleId} sets its signature ({text.Length} characters)");
        }

        session.Send(new OutboundMessage(GameMsgType.MSG_S2C_ChangeSignatureRes, w =>
        {
            w.PutUInt(code);
            w.PutString(code == 0 ? text : "");
        }));
    }

    private void OnChangeHeadPhoto(GameSession session, PayloadRequest request)
    {
        byte id = request.Reader.GetByte();
        uint code = Edit(session, id != 0, RoleColumn.HeadPhoto, id);
        session.Send(new OutboundMessage(GameMsgType.MSG_S2C_ChangeHeadPhotoRes, w => w.PutUInt(code)));
    }

    private void OnChangeHeadFrame(GameSession session, PayloadRequest request)
    {
        uint id = request.Reader.GetUInt();
        uint code = Edit(session, true, RoleColumn.HeadFrame, id);
        session.Send(new OutboundMessage(GameMsgType.MSG_S2C_ChangeHeadFrameRes, w => w.PutUInt(code)));
    }

    private void OnChangeLabel(GameSession session, PayloadRequest request)
    {
        uint packed = request.Reader.GetUInt();
        uint code = Edit(session, packed / 10000 < 100, RoleColumn.Labels, packed);
        session.Send(new OutboundMessage(GameMsgType.MSG_S2C_ChangeLabelRes, w => w.PutUInt(code)));
    }

    /// <summary>Stores one profile column of the session's role, that column alone; the result code of the reply.</summary>
    private uint Edit(GameSession session, bool valid, RoleColumn column, object value)
    {
        if (session.RoleId is not { } id)
        {
            return NotLoggedIn;
        }

        if (!valid)
        {
            return InvalidValue;
        }

        return Store.SetProfile(id, column, value) ? 0 : NotLoggedIn;
    }
}
