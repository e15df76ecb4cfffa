/*
 * Keeps one partner's chat lines together with a server-time stamp by which conversations are
 * ordered. Adding a line appends it and then applies the chat's capacity check, but leaves the
 * stamp alone, so a caller that wants the conversation to move in a sorted list calls UpdateTime
 * as well.
 */
using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Client;

/// <summary>One private conversation: its partner and lines, oldest first, capped like the tab lists.</summary>
public sealed class WhisperChatInfo : IComparable<WhisperChatInfo>
{
    public PlayerBaseInfo Target;
    public List<ChatInfo> ChatList = [];
    public bool IsFriend;
    private int CreateTime;

    public WhisperChatInfo(PlayerBaseInfo target, bool isFriend)
    {
        Target = target;
        IsFriend = isFriend;
        UpdateTime();
    }

    public uint RoleID => Target.m_nRoleID;

    public string Name => Target.m_strRoleName;

    public void UpdateTime() => CreateTime = AppInterface.ClientHub?.CPlayer.SavedServerTime ?? 0;

    public void AddInfo(ChatInfo info)
    {
        ChatList.Add(info);
        ClientChat.CheckCapacity(ChatList);
    }

    public void Clear() => ChatList.Clear();

    /// <summary>
    /// Ascending by stamp: the conversation stamped earliest comes first, and null sorts before it.
    /// </summary>
    public int CompareTo(WhisperChatInfo? other) => other is null ? 1 : CreateTime.CompareTo(other.CreateTime);

    public override string ToString() => "{\"id\":" + RoleID.ToString(CultureInfo.InvariantCulture);
}
