using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Client;

/// <summary>One chat line, shared by reference between the tab lists, the conversations, the queues and the events.</summary>
public sealed class ChatInfo
{
    public EChatChannel Channel = EChatChannel.Current;
    public string Content = "";
    public EChatFlag FlagType;
    public byte BubbleID;
    public int Color;
    public byte EmojiID;
    public bool IsVoice;

    /// <summary>Who wrote it; none for the client's own system lines.</summary>
    public PlayerBaseInfo? sender;

    public bool HideVip;

    // The window's last layout of this line (its text, stickers and what they were measured for), so a list that
    // shows the line again takes it without laying it out anew.
    internal string? laidOutFrom;
    internal LabelMetrics laidOutFor;
    internal string? laidOutText;
    internal List<StickerInfo>? laidOutStickers;

    public bool IsVip => sender is { m_nVIPLevel: > 0 };

    public bool ShowVip => IsVip && !HideVip;

    public int VipLevel => ShowVip ? sender!.m_nVIPLevel : 0;

    public bool SenderIsSelf => sender is not null && AppInterface.ClientHub?.CPlayer.IsSelf(sender.m_nRoleID) == true;

    public override string ToString() => Content;
}
