/*
 * Routes room updates about a role's name, level, equipped items, VIP info and face to one
 * callback field each. RegMsgConstruct supplies the creators to a MsgMap, ContainsMsgProcesser
 * claims ids by block, and DispatchMsg casts the message and calls the field, which may be null.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>Dispatcher of block 0x2B: one callback slot per server-to-client message of the block.</summary>
public sealed class RoomBroadcastProcesser : IMsgProcesser
{
    public Action<GameMsg_S2C_UpdateRoomRoleName>? updateRoomRoleName;
    public Action<GameMsg_S2C_UpdateRoomRoleLevel>? updateRoomRoleLevel;
    public Action<GameMsg_S2C_UpdateRoomEquipedItems>? updateRoomEquipedItems;
    public Action<GameMsg_S2C_UpdateRoomVIPInfo>? updateRoomVIPInfo;
    public Action<GameMsg_S2C_UpdatFaceRemapintInfo>? updatFaceRemapintInfo;

    public void RegMsgConstruct(MsgMap msgMap)
    {
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_UpdateRoomRoleName, GameMsg_S2C_UpdateRoomRoleName.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_UpdateRoomRoleLevel, GameMsg_S2C_UpdateRoomRoleLevel.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_UpdateRoomEquipedItems, GameMsg_S2C_UpdateRoomEquipedItems.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_UpdateRoomVIPInfo, GameMsg_S2C_UpdateRoomVIPInfo.CreateMsg);
        // Constant and class are spelled differently here (UpdateFaceRepaintInfo against
        // UpdatFaceRemapintInfo), so a text search for one misses the other; the switch uses the
        // same pair.
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_UpdateFaceRepaintInfo, GameMsg_S2C_UpdatFaceRemapintInfo.CreateMsg);
    }

    /// <summary>
    /// Drops the low byte, so 0x2B00 to 0x2BFF match: 0x2B04 &gt;&gt; 8 is 0x2B, while 0x2C00 gives
    /// 0x2C and is refused.
    /// </summary>
    public bool ContainsMsgProcesser(ushort msgId) => (msgId >> 8) == 0x2B;

    public void DispatchMsg(GameMsgBase msg)
    {
        switch (msg.m_nMsgType)
        {
            case GameMsgType.MSG_S2C_UpdateRoomRoleName:
                updateRoomRoleName?.Invoke((GameMsg_S2C_UpdateRoomRoleName)msg);
                return;
            case GameMsgType.MSG_S2C_UpdateRoomRoleLevel:
                updateRoomRoleLevel?.Invoke((GameMsg_S2C_UpdateRoomRoleLevel)msg);
                return;
            case GameMsgType.MSG_S2C_UpdateRoomEquipedItems:
                updateRoomEquipedItems?.Invoke((GameMsg_S2C_UpdateRoomEquipedItems)msg);
                return;
            case GameMsgType.MSG_S2C_UpdateRoomVIPInfo:
                updateRoomVIPInfo?.Invoke((GameMsg_S2C_UpdateRoomVIPInfo)msg);
                return;
            case GameMsgType.MSG_S2C_UpdateFaceRepaintInfo:
                updatFaceRemapintInfo?.Invoke((GameMsg_S2C_UpdatFaceRemapintInfo)msg);
                return;
        }

        // Only a type without a case gets here; a known type with no subscriber returns earlier
        // and leaves no trace in the log.
        CTrace.Instance.warn("RoomBroadcastProcesser ingore msg, msg type = {0}, msg id = {1}", msg.m_nMsgType, msg.m_msgId);
    }
}
