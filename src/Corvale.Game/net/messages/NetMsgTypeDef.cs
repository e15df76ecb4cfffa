/*
 * Divides the 16-bit message id space into ranges of 256 ids, one per feature, using compile-time
 * constants that hold no state.
 */
namespace Corvale.Game.Net.Messages;

/// <summary>Base ids of the protocol's feature blocks; the high byte of an id is its block.</summary>
public static class NetMsgTypeDef
{
    /// <summary>
    /// ANDing an id with this clears the low byte and leaves the block base: 0x1203 &amp; 0xFF00 =
    /// 0x1200, which equals MSG_TYPE_MAIL. This works only while a base has a zero low byte.
    /// </summary>
    public const ushort MSG_SYSTEM_MASK = 0xFF00;

    /// <summary>
    /// Zero is a real block: ids 0x0000 to 0x00FF mask to it, so a masked result of 0 does not mean
    /// "no block".
    /// </summary>
    public const ushort MSG_TYPE_SYSTEM = 0x0000;
    public const ushort MSG_TYPE_ACCOUNT = 0x0100;
    public const ushort MSG_TYPE_CHAT = 0x0300;
    public const ushort MSG_TYPE_SERVER = 0x0400;
    public const ushort MSG_TYPE_PLAYER = 0x0500;
    public const ushort MSG_TYPE_QUEST = 0x0600;
    public const ushort MSG_TYPE_ITEM = 0x0700;
    public const ushort MSG_TYPE_FRIEND = 0x0900;
    public const ushort MSG_TYPE_MAIL = 0x1200;
    public const ushort MSG_TYPE_MALL = 0x1300;
    public const ushort MSG_TYPE_ROOM = 0x1400;
    public const ushort MSG_TYPE_MARRIAGE = 0x1500;
    public const ushort MSG_TYPE_RANKING = 0x1600;
    public const ushort MSG_TYPE_VIP = 0x1800;
    public const ushort MSG_TYPE_CHECKIN = 0x1900;
    public const ushort MSG_TYPE_ACTIVITY = 0x1A00;
    public const ushort MSG_TYPE_DANCEGROUP = 0x1B00;
    public const ushort MSG_TYPE_TRAINCAMP = 0x1C00;
    public const ushort MSG_TYPE_SPRITE = 0x2400;
    public const ushort MSG_TYPE_IDOL = 0x2500;
    public const ushort MSG_TYPE_ROOMBROADCAST = 0x2B00;
    public const ushort MSG_TYPE_ACHIEVEMENT = 0x2F00;
    /// <summary>
    /// A block base like its neighbours despite the different name: ids 0x3200 to 0x32FF mask to
    /// it.
    /// </summary>
    public const ushort MSG_BLINDBOX_BEGIN = 0x3200;
    public const ushort MSG_TYPE_ANTIINDULGENCE = 0x3300;
    public const ushort MSG_TYPE_FAMILY = 0x3400;
    public const ushort MSG_TYPE_LUCKCLUB = 0x3500;
}
