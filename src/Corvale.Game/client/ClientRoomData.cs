/*
 * Wraps one room record, answers questions about its members, running actions and settings, and
 * applies changes to that same record in place. Queries and edits share the record's two lists, so
 * an edit shows in the next query. Without a record the list getters give a new empty list per
 * call, so lookups find nothing and edits have no effect. The only other state is the own member,
 * which SelfInfo checks against the member list before reuse.
 */
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Client;

/// <summary>
/// The room the player is in: the server's <see cref="RoomInfo"/> with the own member found once and kept. An
/// empty record (no room yet) answers every query as an empty room.
/// </summary>
public sealed class ClientRoomData
{
    private RoomPlayerInfo? selfPlayerInfo;

    public ClientRoomData(RoomInfo? info = null) => roomInfo = info;

    public RoomInfo? roomInfo { get; }

    public bool HasRoom => roomInfo is not null;

    public List<RoomPlayerInfo> AllPlayer => roomInfo?.m_listPlayers ?? [];

    public List<ExecuteActionInfo> ActionList => roomInfo?.m_setActions ?? [];

    public int SceneID => roomInfo?.m_nScene ?? 0;

    public ERoomType RoomType => (ERoomType)(roomInfo?.m_nType ?? 0);

    public string RoomName => roomInfo?.m_strName ?? "";

    public uint RoomNumb => roomInfo?.m_nID ?? 0;

    public string RoomPwd => roomInfo?.m_strPwd ?? "";

    public bool HasPwd => roomInfo?.m_bHasPwd ?? false;

    /// <summary>The own member, searched by <paramref name="selfRoleId"/> until found, then kept.</summary>
    public RoomPlayerInfo? SelfInfo(uint selfRoleId)
    {
        // The kept member is returned only while the list still contains it, and then selfRoleId
        // is not looked at. Once the entry has been removed or replaced, the search by role id
        // runs again and may end in null.
        if (selfPlayerInfo is not null && AllPlayer.Contains(selfPlayerInfo))
        {
            return selfPlayerInfo;
        }

        selfPlayerInfo = GetPlayerByID(selfRoleId);
        return selfPlayerInfo;
    }

    public RoomPlayerInfo? GetPlayerByID(uint roleId)
    {
        foreach (var p in AllPlayer)
        {
            if (p.m_nRoleID == roleId)
            {
                return p;
            }
        }

        return null;
    }

    public RoomPlayerInfo? GetRoomPlayerByID(uint roleId) => GetPlayerByID(roleId);

    public RoomPlayerInfo? GetPlayerByPos(short pos)
    {
        foreach (var p in AllPlayer)
        {
            if (p.m_nRoomPos == pos)
            {
                return p;
            }
        }

        return null;
    }

    public RoomPlayerInfo? GetRoomPlayerByPos(short pos) => GetPlayerByPos(pos);

    public List<RoomPlayerInfo> GetListDancer() => AllPlayer.Where(p => p.m_nRoleType == (byte)ERoomRoleType.ERoomRoleType_Dancer).ToList();

    public int DancerCount => AllPlayer.Count(p => p.m_nRoleType == (byte)ERoomRoleType.ERoomRoleType_Dancer);

    /// <summary>
    /// An empty list counts as all ready, and so does having no room.
    /// </summary>
    public bool IsAllReady() => AllPlayer.TrueForAll(p => p.m_nRoleState == (byte)ERoomRoleState.ERoomRoleState_Ready);

    public void ResetAllDancersWaiteState()
    {
        // Covers the whole member list, not only dancers. The host goes straight to Ready, so
        // after a reset IsAllReady depends only on the members who are not host.
        foreach (var p in AllPlayer)
        {
            p.m_nRoleState = (byte)(p.m_bHost ? ERoomRoleState.ERoomRoleState_Ready : ERoomRoleState.ERoomRoleState_Wait);
        }
    }

    public void ChangeRoomInfo(string name, string pwd, bool hasPwd)
    {
        if (roomInfo is null)
        {
            return;
        }

        roomInfo.m_strName = name;
        roomInfo.m_strPwd = pwd;
        roomInfo.m_bHasPwd = hasPwd;
    }

    /// <summary>Adds a member; a member already listed under that role id is replaced in its place.</summary>
    public void EnterPlayer(RoomPlayerInfo info)
    {
        if (roomInfo is null)
        {
            return;
        }

        var list = roomInfo.m_listPlayers;
        var at = list.FindIndex(p => p.m_nRoleID == info.m_nRoleID);
        if (at >= 0)
        {
            list[at] = info;
        }
        else
        {
            list.Add(info);
        }
    }

    /// <summary>Removes the member at a place; outside dance rooms the others are renumbered 0..n-1.</summary>
    public RoomPlayerInfo? QuitPlayer(short pos)
    {
        if (roomInfo is null)
        {
            return null;
        }

        // The leaver must be looked up before the renumbering below, which can give its place to
        // another member.
        var leaver = GetPlayerByPos(pos);
        var list = roomInfo.m_listPlayers;
        if (leaver is not null)
        {
            list.Remove(leaver);
        }

        // New places follow list order: when place 1 leaves a list numbered 0, 1, 2, the member at
        // 2 moves to 1. In an ERoomType_Common room the others keep their numbers and the gap
        // stays.
        if (RoomType != ERoomType.ERoomType_Common)
        {
            for (int i = 0; i < list.Count; i++)
            {
                list[i].m_nRoomPos = (short)i;
            }
        }

        if (leaver is not null)
        {
            EndActionByQuitPlayer(leaver.m_nRoleID);
        }

        return leaver;
    }

    public void ReassignHost(short pos, byte state, string pwd)
    {
        if (roomInfo is null)
        {
            return;
        }

        roomInfo.m_strPwd = pwd;
        if (GetPlayerByPos(pos) is { } host)
        {
            host.m_bHost = true;
            host.m_nRoleState = state;
        }
    }

    public bool IsInAction(uint roleId) => ActionList.Exists(a => a.m_nRoleID == roleId || a.m_nTargetRoleID == roleId);

    /// <summary>Starts an action: whatever the actor or the target was doing ends first.</summary>
    public void SetAcionInfo(ExecuteActionInfo info)
    {
        if (roomInfo is null)
        {
            return;
        }

        EndActionByQuitPlayer(info.m_nRoleID);
        // Target 0 means the action has no target. Searching for 0 would match another player's
        // action without a target and end it by mistake.
        if (info.m_nTargetRoleID != 0)
        {
            EndActionByQuitPlayer(info.m_nTargetRoleID);
        }

        roomInfo.m_setActions.Add(info);
    }

    /// <summary>
    /// Ends the first action that has the role as actor or target. One removal is enough for
    /// actions added through SetAcionInfo, which clears both roles first and so leaves each in at
    /// most one action.
    /// </summary>
    public void EndActionByQuitPlayer(uint roleId)
    {
        var at = ActionList.FindIndex(a => a.m_nRoleID == roleId || a.m_nTargetRoleID == roleId);
        if (at >= 0)
        {
            ActionList.RemoveAt(at);
        }
    }

    public void EndAction(ExecuteActionInfo info)
    {
        // All three ids must match, so an end message for an action that was already replaced
        // leaves the newer one running.
        var at = ActionList.FindIndex(a => a.m_nActionID == info.m_nActionID && a.m_nRoleID == info.m_nRoleID && a.m_nTargetRoleID == info.m_nTargetRoleID);
        if (at >= 0)
        {
            ActionList.RemoveAt(at);
        }
    }
}
