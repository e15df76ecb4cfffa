/*
 * Holds the own role record, the profile edits that change it and a server clock derived from it.
 * OnRoleData swaps in a new record and marks the steady clock, and SavedServerTime then adds the
 * whole seconds that have passed since that mark. Attribute pushes and the room's face events
 * change the same record in place. Profile edits go out as requests whose replies pass through
 * Reply, which lowers the wait mask and reports failures before a success is published as an
 * event. Profiles of other players are kept by role id, stamped with the server clock.
 * RegisterMessage has to run before pushes arrive here, and after Clear the replies and attribute
 * pushes leave the role alone.
 */
using System.Diagnostics;
using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Sdk;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// The own role, its option switches and profile edits, a short-lived cache of other players' profiles, and the
/// server clock the whole client reads (<see cref="SavedServerTime"/>).
/// </summary>
public sealed class ClientPlayer : IClientSystem
{
    /// <summary>
    /// Hands over a callback that puts the two mutable statics back to their starting values. A new
    /// mutable static in this class needs its own line here, or its value survives a reset.
    /// </summary>
    static ClientPlayer() => ResettableState.Register(static () =>
    {
        // Repeats the field's initial value, so the two numbers have to be changed together.
        PlayerDataLimitTime = 120;
        SteadyClock = DefaultClock;
    });

    public const string AttributePacket = "Attribute";
    public const string PlayerInfoPacket = "PlayerInfo";

    /// <summary>Seconds for which a cached profile is served.</summary>
    public static int PlayerDataLimitTime = 120;

    /// <summary>
    /// Time origin for DefaultClock while no engine loop is running.
    /// </summary>
    private static readonly Stopwatch Startup = Stopwatch.StartNew();

    /// <summary>
    /// Keyed by role id. Age is checked on reading and expired entries are not removed by it, so a
    /// present key does not mean a usable profile; go through GetOtherPlayerInfo.
    /// </summary>
    private readonly Dictionary<uint, ClientPlayerData> dicOtherPlayer = new();
    /// <summary>
    /// A missing key reads as closed, and HasPlayerSwitchType tells that case from a switch that is
    /// known to be off.
    /// </summary>
    private readonly Dictionary<EPlayerSwitch, bool> dicPlayerSwitch = new();
    private RoleInfoData? m_RoleInfo;
    /// <summary>
    /// The SteadyClock reading at which m_RoleInfo.ServerTime was current. The two form a pair:
    /// writing one without the other shifts the server clock.
    /// </summary>
    private double m_TimeSinceStartup;
    /// <summary>
    /// The photo id of the request; the reply handler writes this value into the role, as it reads
    /// only the result code from the message.
    /// </summary>
    private byte tempPhotoID;
    private uint tempID;
    /// <summary>
    /// Set by Clear and not lowered again in this class, so a reply that arrives late can tell that
    /// the state it was meant for is gone.
    /// </summary>
    private bool cleared;

    /// <summary>The steady clock in seconds; the frame loop's real time when it runs. Tests put their own here.</summary>
    public static Func<double> SteadyClock { get; set; } = DefaultClock;

    public RoleInfoData? RoleInfo => m_RoleInfo;

    public List<uint> VisitorList { get; private set; } = new();

    private static NetworkMessage Net => AppInterface.NetworkModule.Message;

    private static IEventModule Events => AppInterface.EventModule;

    /// <summary>The server's Unix time now: the role data's time plus the whole seconds since it came; 0 without a role.</summary>
    public int SavedServerTime
    {
        // With a ServerTime of 1000 marked at 5.2 and a clock now at 8.9, the difference of 3.7 is
        // floored to 3 and the result is 1003.
        get => m_RoleInfo is null ? 0 : m_RoleInfo.ServerTime + (int)Math.Floor(SteadyClock() - m_TimeSinceStartup);
        set
        {
            // Without a role there is nowhere to keep the time, so the value is dropped. Otherwise
            // the mark moves along with it, and a read straight afterwards gives the same value
            // back.
            if (m_RoleInfo is not null)
            {
                m_RoleInfo.ServerTime = value;
                m_TimeSinceStartup = SteadyClock();
            }
        }
    }

    public DateTime CurDtServerTime => Utility.ConvertTime.ConvertIntDateTime(SavedServerTime);

    /// <summary>The Unix time of today's 00:00 in the server's zone.</summary>
    public int GetTodayTime() => (int)Utility.ConvertTime.ConvertDateTimeInt(CurDtServerTime.Date);

    public void Init()
    {
    }

    public void RegisterMessage()
    {
        Net.RegPushMsgRequireCreateRole(OnRequireCreateRole);
        Net.RegPushMsgCreateRoleSucceed(OnRoleData);
        // This push and the next are registered with empty handlers: they are accepted and change
        // nothing.
        Net.RegPushMsgSyncBeautifyInfo(static _ => { });
        Net.RegPushMsgNotifyUnlockBeautify(static _ => { });
        // The message's own list becomes VisitorList without a copy, replacing the former one
        // whole.
        Net.RegPushMsgSyncVisitorList(msg => VisitorList = msg.m_listVisitor);
        Net.RegPushMsgRefreshAttrChange(OnAttrChange);
        Events.Subscribe(SyncRoomFaceInfoEventArgs.EventId, OnSyncRoomFaceInfo);
    }

    /// <summary>
    /// Takes back only the event bus subscription. The delegate made here equals the one passed in
    /// RegisterMessage, because both have the same target and method.
    /// </summary>
    public void RemoveMessage() => Events.Unsubscribe(SyncRoomFaceInfoEventArgs.EventId, OnSyncRoomFaceInfo);

    /// <summary>
    /// Drops the switches but keeps the role record, so RoleInfo and the getters built on it still
    /// answer. The flag is what stops later replies from changing that record.
    /// </summary>
    public void Clear()
    {
        dicPlayerSwitch.Clear();
        cleared = true;
    }

    public void Update()
    {
    }

    /// <summary>
    /// Before the role data arrives nobody counts as the own player, not even role id 0.
    /// </summary>
    public bool IsSelf(uint roleID) => m_RoleInfo is not null && m_RoleInfo.RoleID == roleID;

    /// <summary>
    /// False without a role and for a currency not listed here. A balance equal to the price is
    /// enough.
    /// </summary>
    public bool CheckCurrencyEnough(CurrencyType type, long count) => m_RoleInfo is { } role && type switch
    {
        CurrencyType.CurrencyType_Gold => role.GoldCount >= count,
        CurrencyType.CurrencyType_Pt => role.PtCount >= count,
        CurrencyType.CurrencyType_Gem => role.GemCount >= count,
        _ => false,
    };

    /// <summary>
    /// Never returns null: before the role data arrives, the fields come from a fresh default
    /// RoleInfoData.
    /// </summary>
    public PlayerBaseInfo GetSelfPlayerBaseInfo()
    {
        var role = m_RoleInfo ?? new RoleInfoData();
        return new PlayerBaseInfo
        {
            m_nRoleID = role.RoleID,
            m_strRoleName = role.RoleName,
            m_nLevel = role.RoleLevel,
            m_nSex = (byte)role.RoleSex,
            m_nHeadPhoto = role.HeadIcon,
            m_nHeadFrame = role.HeadFrame,
        };
    }

    /// <summary>The own character's creation record: the own sex and the role's default items (a copy of them).</summary>
    public PlayerData GetSelfPlayerData()
    {
        if (m_RoleInfo is not { } role)
        {
            Log.Warning("The own character's look was asked for before the role data came; an empty boy is used.");
            return new PlayerData();
        }

        return new PlayerData { sex = role.RoleSex, defaultCloths = [.. role.RoleClothData] };
    }

    /// <summary>
    /// The default look of <paramref name="sex"/>: the last character row of that gender, its default items and the
    /// default value of each face shape group. Without such a row the record has the sex and no items.
    /// </summary>
    public PlayerData GetDefaultPlayerData(SexType sex)
    {
        var data = new PlayerData { sex = sex };
        if (LastCharacterRow(row => row.f_Gender == (byte)sex) is { } found)
        {
            data.sex = (SexType)found.f_Gender;
            data.defaultCloths = [.. found.GetClothList()];
        }
        else
        {
            Log.Error($"{CharacterTableState()} no row of gender {(byte)sex}; the default look of {sex} has no items.");
        }

        var faces = AppInterface.CharacterData;
        if (faces is null)
        {
            Log.Warning($"No character data yet; the default face values of {sex} are 0.");
        }

        // Walks the enum by number with both ends included. A group inserted between the two is
        // picked up by itself, while one added after the last named group needs a new bound.
        for (var group = FacialGroupType.EyebrowUpDown; group <= FacialGroupType.Mouth2SidesUpDown; group++)
        {
            data.defaultFacialValues[(byte)group] = faces?.GetDefaultFacialValue(group, data.sex) ?? 0f;
        }

        return data;
    }

    /// <summary>
    /// The look of a partner for <paramref name="sex"/>: the last character row of another gender, with its default
    /// items and no face values. Without such a row the record is of the opposite sex and has no items.
    /// </summary>
    public PlayerData GetNpcPlayerData(SexType sex)
    {
        // Any gender value other than the given one matches, so the sex of the result is read from
        // the row and not assumed to be the opposite.
        if (LastCharacterRow(row => row.f_Gender != (byte)sex) is { } found)
        {
            return new PlayerData { sex = (SexType)found.f_Gender, defaultCloths = [.. found.GetClothList()] };
        }

        // Boy gives Girl; every other value gives Boy.
        var other = sex == SexType.Boy ? SexType.Girl : SexType.Boy;
        Log.Error($"{CharacterTableState()} no row of a gender other than {(byte)sex}; the partner of {sex} is a {other} without items.");
        return new PlayerData { sex = other };
    }

    /// <summary>
    /// LastCharacterRow returns null both for a table that is not loaded and for one without a
    /// matching row; this start of the log text tells the two apart.
    /// </summary>
    private static string CharacterTableState() =>
        Config_t_character.Instance is null ? "t_character is not loaded:" : "t_character has";

    /// <summary>
    /// Scans the whole table without stopping at a match, so the row order decides: with genders 1,
    /// 2, 1 and a match on 1, the third row is returned.
    /// </summary>
    private static Item_t_character? LastCharacterRow(Func<Item_t_character, bool> match)
    {
        if (Config_t_character.Instance is not { } table)
        {
            return null;
        }

        Item_t_character? last = null;
        foreach (var row in table.Array)
        {
            if (match(row))
            {
                last = row;
            }
        }

        return last;
    }

    public bool HasPlayerSwitchType(EPlayerSwitch type) => dicPlayerSwitch.ContainsKey(type);

    public bool IsOpenPlayerSwitch(EPlayerSwitch type) => dicPlayerSwitch.GetValueOrDefault(type);

    /// <summary>
    /// The value is stored at once and no reply handler is passed, so IsOpenPlayerSwitch gives the
    /// new state before the server has seen the request. The message carries just the one switch
    /// that changed.
    /// </summary>
    public void SendMsgPlayerSwitch(EPlayerSwitch type, bool open)
    {
        dicPlayerSwitch[type] = open;
        var msg = new GameMsg_C2S_UpdatePlayerSwitch();
        msg.m_mapPlayerSwitch[(byte)type] = open;
        Net.SendMsgUpdatePlayerSwitch(msg);
    }

    /// <summary>Packs three labels (each below 100) into one value; null when a label does not fit.</summary>
    public static uint? SetLabelGroupValue(uint one, uint two, uint three) =>
        one < 100 && two < 100 && three < 100 ? one * 10000 + two * 100 + three : null;

    /// <summary>
    /// Undoes SetLabelGroupValue: 12, 34 and 56 are packed as 123456, and here 123456 / 10000 is
    /// 12, 3456 / 100 is 34 and the last two digits are 56. A list passed in is emptied, refilled
    /// and returned; null makes a new one.
    /// </summary>
    public static List<uint> GetLabelGroupList(uint value, List<uint>? list)
    {
        list ??= new List<uint>(3);
        list.Clear();
        list.Add(value / 10000);
        list.Add(value % 10000 / 100);
        list.Add(value % 100);
        return list;
    }

    /// <summary>
    /// The limit itself still counts as fresh: with 120 seconds, a profile stamped at 1000 is
    /// served up to 1120 and refused from 1121.
    /// </summary>
    public ClientPlayerData? GetOtherPlayerInfo(uint roleID) =>
        dicOtherPlayer.TryGetValue(roleID, out var data) && SavedServerTime - data.InitTime <= PlayerDataLimitTime ? data : null;

    /// <summary>
    /// Both ways end in the same event. On a cache hit it is fired inside this call, so a caller
    /// has to subscribe before asking.
    /// </summary>
    public void GetOtherPlayerInfoAsync(uint roleID)
    {
        var cached = GetOtherPlayerInfo(roleID);
        if (cached is not null)
        {
            Events.FireNow(this, GetPlayerInfoResEventArgs.Create(cached));
            return;
        }

        SendMsgGetOtherPlayerInfo(roleID);
    }

    /// <summary>
    /// Role id 0 is dropped silently: no request goes out and no event follows.
    /// </summary>
    public void SendMsgGetOtherPlayerInfo(uint roleID)
    {
        if (roleID != 0)
        {
            Net.SendMsgGetRoleInfo(roleID, OnGetOtherPlayerResHandle);
        }
    }

    /// <summary>
    /// Only a failure handler is passed. Success arrives as the role data push in OnRoleData, and
    /// both ways lower the wait mask raised here. A null name is sent as an empty one.
    /// </summary>
    public void SendCreateRole(string name, SexType sex, Dictionary<byte, uint> items, Dictionary<byte, byte> faceData)
    {
        var msg = new GameMsg_C2S_CreateRole
        {
            roleName = name ?? "",
            roleSex = (byte)sex,
            listItem = items,
            mapFaceData = faceData,
        };
        Net.SendMsgCreateRole(msg, OnCreateRoleFail);
        UIMessageMgr.ShowMsgWait(true, false);
    }

    public void SendMsgChangeHeadPhoto(byte id)
    {
        tempPhotoID = id;
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgChangeHeadPhoto(id, msg =>
        {
            // Reply stands first in the condition so that the mask comes down and a failure is
            // shown even when there is no role to update.
            if (Reply(msg.m_nMsgCode, Failure.Box) && m_RoleInfo is not null)
            {
                m_RoleInfo.HeadIcon = tempPhotoID;
                Events.FireNow(this, ChangeHeadPhotoResEventArgs.Create());
            }
        });
    }

    public void SendMsgChangeSignature(string text)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgChangeRoleSingature(text ?? "", msg =>
        {
            if (Reply(msg.m_nMsgCode, Failure.Box) && m_RoleInfo is not null)
            {
                // Takes the text from the reply and not from the request, so the role holds what
                // the server accepted.
                m_RoleInfo.Signature = msg.m_szNewSignature;
                Events.FireNow(this, ChangeSingatureResEventArgs.Create());
            }
        });
    }

    public void SendMsgChangeHeadFrame(uint id)
    {
        tempID = id;
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgChangeHeadFrame(id, msg =>
        {
            if (Reply(msg.m_nMsgCode, Failure.Box) && m_RoleInfo is not null)
            {
                m_RoleInfo.HeadFrame = tempID;
                Events.FireNow(this, ChangeHeadFrameResEventArgs.Create());
            }
        });
    }

    /// <summary>Changes the three labels; a label of 100 or more cannot be packed and is refused before sending.</summary>
    public bool SendMsgChangeLabelGroup(uint one, uint two, uint three)
    {
        if (SetLabelGroupValue(one, two, three) is not { } packed)
        {
            Log.Warning($"Labels {one}, {two}, {three} do not fit the packed form; not sent.");
            return false;
        }

        // Labels 5, 12 and 30 are kept and sent as 51230.
        tempID = packed;
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgChangeLabel(packed, msg =>
        {
            bool ok = Reply(msg.m_nMsgCode, Failure.Box);
            // Reply returns false both for a refusal and for a cleared manager. This separate test
            // is needed because a refusal still fires the event below, while a cleared manager
            // must stay quiet.
            if (cleared)
            {
                return;
            }

            if (ok)
            {
                m_RoleInfo?.SetLabelGroup(tempID);
            }

            // The label change reports also when refused.
            Events.FireNow(this, ChangeLabelResEventArgs.Create());
        });
        return true;
    }

    /// <summary>
    /// A failure shows as a tip, not a box. The reply fires its event without touching the role;
    /// clothes and face values reach the record through OnSyncRoomFaceInfo.
    /// </summary>
    public void SendChangeFaceInfo(ushort modelItemPrice, ushort faceDataPrice, Dictionary<byte, uint> mapModelItem, Dictionary<byte, byte> mapFaceData)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgChangeFaceInfo(modelItemPrice, faceDataPrice, mapModelItem, mapFaceData, msg =>
        {
            if (Reply(msg.m_nMsgCode, Failure.Tip))
            {
                Events.FireNow(this, ChangeFaceInfoResEventArgs.Create());
            }
        });
    }

    public void OnGetOtherPlayerResHandle(GameMsg_S2C_GetRoleInfoRes msg)
    {
        UIMessageMgr.ShowMsgWait(false, false);
        if (cleared)
        {
            return;
        }

        // Stamped with the server clock because GetOtherPlayerInfo measures the age with it. A
        // newer reply overwrites the entry and so starts its time again.
        var data = ClientPlayerData.Create(msg.m_playerInfo, SavedServerTime);
        dicOtherPlayer[data.RoleID] = data;
        Events.FireNow(this, GetPlayerInfoResEventArgs.Create(data));
    }

    /// <summary>
    /// The login counts as done here although no role exists yet: m_RoleInfo is not set until
    /// OnRoleData runs.
    /// </summary>
    private void OnRequireCreateRole(GameMsg_S2C_RequireCreateRole msg)
    {
        if (AppInterface.ClientHub?.CLogin is { } login)
        {
            login.IsLogined = true;
        }

        Events.FireNow(this, RequireCreateRoleResEventArgs.Create());
        UIMessageMgr.ShowMsgWait(false, false);
    }

    /// <summary>
    /// A cleared manager fires no event, but the wait mask from SendCreateRole is lowered in either
    /// case.
    /// </summary>
    private void OnCreateRoleFail(GameMsg_S2C_CreateRoleFail msg)
    {
        if (!cleared)
        {
            Events.FireNow(this, CreateRoleResEventArgs.Create(msg.msgCode));
        }

        UIMessageMgr.ShowMsgWait(false, false);
    }

    /// <summary>The role data push: a new role record and the clock mark, then the switches, then the events.</summary>
    public void OnRoleData(GameMsg_S2C_CreateRoleSuc msg)
    {
        // Filled as a local first, so readers of RoleInfo do not see a record whose attributes are
        // half read.
        var role = new RoleInfoData();
        var attribute = msg.GetPacketBuffer(AttributePacket);
        if (attribute is null)
        {
            Log.Error("The role data has no \"Attribute\" packet; the role starts with default values.");
        }
        else
        {
            role.SerializeAttr(attribute);
        }

        m_RoleInfo = role;
        // Restarts the clock for the new record; with the old mark, seconds from before this push
        // would be added to its ServerTime.
        m_TimeSinceStartup = SteadyClock();

        var switches = msg.GetPacketBuffer(PlayerInfoPacket);
        if (switches is not null)
        {
            // The packet holds a 16-bit count, then a byte for the switch and a bool for its state
            // per entry, and must be read in that order. Entries are merged: a switch that is not
            // listed keeps its former state, and without the packet they all do.
            int count = switches.GetUShort();
            for (int i = 0; i < count; i++)
            {
                var key = (EPlayerSwitch)switches.GetByte();
                dicPlayerSwitch[key] = switches.GetBool();
            }
        }

        // Code 0 means success; OnCreateRoleFail sends the server's code through the same event.
        // It comes after the role and the switches are stored, so a subscriber can read both.
        Events.FireNow(this, CreateRoleResEventArgs.Create(0));
        if (AppInterface.ClientHub?.CLogin is { } login)
        {
            login.IsLogined = true;
        }

        UIMessageMgr.ShowMsgWait(false, false);
        Events.FireNow(this, Analysers_OnRoleLoginEventArgs.Create());
        Events.FireNow(this, IsOpenMarqueeEventArgs.Create(true));
    }

    public void OnAttrChange(GameMsg_S2C_RefreshAttrChange msg)
    {
        var role = m_RoleInfo;
        if (role is null || cleared)
        {
            return;
        }

        // Bit 0 says that the message names a role. With mask 17 (bits 0 and 4), role 7 is ignored
        // when the own id is 9; with mask 16 the level is taken as the own one, whatever roleID
        // holds. A named id of 0 also counts as the own role.
        if ((msg.mask & 1) != 0 && msg.roleID != 0 && msg.roleID != role.RoleID)
        {
            return;
        }

        // Runs from low to high bits, which fixes the order of the events: mask 272 (bits 4 and 8)
        // updates the level first and then the gold. Bits without a case below are skipped.
        for (int bit = 0; bit <= 18; bit++)
        {
            if ((msg.mask & (1u << bit)) == 0)
            {
                continue;
            }

            switch (bit)
            {
                case 4:
                    role.RoleLevel = msg.level;
                    Events.FireNow(this, RefreshLevelEventArgs.Create());
                    Events.FireNow(this, Analysers_OnRoleLevelUpEventArgs.Create(msg.level));
                    break;
                case 6:
                    role.RoleExp = msg.exp;
                    Events.FireNow(this, RefreshExpEventArgs.Create());
                    break;
                case 8:
                    // The report needs the old and the new amount, so it goes out before the role
                    // is written; the other way round both numbers would be the same. The same
                    // holds for the two currencies below.
                    OSDKAnalysers.Singleton?.SendEvent_Virtualcurrency_Change("1", role.GoldCount, (int)msg.gold);
                    role.GoldCount = (int)msg.gold;
                    Events.FireNow(this, RefreshGoldEventArgs.Create());
                    break;
                case 9:
                    OSDKAnalysers.Singleton?.SendEvent_Virtualcurrency_Change("2", (int)role.PtCount, (int)msg.pt);
                    role.PtCount = msg.pt;
                    Events.FireNow(this, RefreshPtEventArgs.Create());
                    break;
                case 10:
                    OSDKAnalysers.Singleton?.SendEvent_Virtualcurrency_Change("3", (int)role.GemCount, (int)msg.gem);
                    role.GemCount = msg.gem;
                    Events.FireNow(this, RefreshGemEventArgs.Create());
                    break;
                case 11:
                    // Fires the gem refresh without writing a value to the role.
                    Events.FireNow(this, RefreshGemEventArgs.Create());
                    break;
            }
        }
    }

    /// <summary>
    /// Carries a face change of the own room member over into the role record; ClientRoom fires
    /// this event after updating its member. A null or empty collection means no change to that
    /// part. Both are copied, so the role does not share them with the event.
    /// </summary>
    private void OnSyncRoomFaceInfo(object? sender, GameEventArgs e)
    {
        if (e is not SyncRoomFaceInfoEventArgs face || m_RoleInfo is null || face.RoleID != m_RoleInfo.RoleID)
        {
            return;
        }

        if (face.ListModelItem is { Count: > 0 } items)
        {
            m_RoleInfo.RoleClothData = [.. items];
        }

        if (face.MapFaceData is { Count: > 0 } map)
        {
            m_RoleInfo.RoleFaceData = new Dictionary<byte, byte>(map);
        }
    }

    /// <summary>
    /// How Reply shows a refusal: Box asks for an OK, Tip shows a message tip.
    /// </summary>
    private enum Failure
    {
        Box,
        Tip,
    }

    /// <summary>The shared reply step: hide the wait, show a failure; true when the reply is a success for this manager.</summary>
    private bool Reply(uint code, Failure form)
    {
        // Comes before every return, so the mask is lowered for a success, a failure and a cleared
        // manager alike.
        UIMessageMgr.ShowMsgWait(false, false);
        if (cleared)
        {
            Log.Info("A reply arrived for a request made before the client state was rebuilt; ignored.");
            return false;
        }

        if (code == 0)
        {
            return true;
        }

        // The decimal code is the text key: code 1203 looks up "1203". The invariant culture keeps
        // the key the same whatever the player's locale is.
        string text = Localization.Get(code.ToString(CultureInfo.InvariantCulture));
        if (form == Failure.Box)
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(text, null);
        }
        else
        {
            UIMessageMgr.ShowMessageTips(text);
        }

        return false;
    }

    /// <summary>
    /// The source is chosen on each call. The two count from different starts, so a reading has
    /// meaning only as a difference from another one of the same source.
    /// </summary>
    private static double DefaultClock() => EngineLoop.HasCurrent ? EngineLoop.Current.Time.RealtimeSinceStartup : Startup.Elapsed.TotalSeconds;
}
