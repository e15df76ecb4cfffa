/*
 * Routes the replies and pushes of message block 0x07 to the callbacks that NetworkMessage puts in
 * its public slots. NetworkManager.Init creates it and calls RegMsgConstruct, so that MsgMap can
 * build these messages when their frames arrive. Later NetworkManager.ProcessMsg asks
 * ContainsMsgProcesser whether an id belongs here and passes the message to DispatchMsg. An id
 * needs both a registration and a case in the switch before its slot can be called.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>Dispatcher of block 0x07: one callback slot per server-to-client message of the block.</summary>
public sealed class ItemMsgProcesser : IMsgProcesser
{
    /// <summary>
    /// A slot holds one callback: assigning replaces the former one, and while it is null the
    /// messages of its type are dropped without a warning.
    /// </summary>
    public NetworkMessage.MsgCallbackS2CItemSync? itemSyncCallback;
    public Action<GameMsg_S2C_Item_UseRes>? itemUseRes;
    public Action<GameMsg_S2C_Item_OpenGiftRes>? itemOpenGiftRes;
    public NetworkMessage.MsgCallbackS2CItemUpdate? itemUpdateCallback;
    public NetworkMessage.MsgCallbackS2CItemSyncClothGroup? itemSyncClothGroupCallback;
    public NetworkMessage.MsgCallbackS2CItemSelectClothGroup? itemSelectClothGroup;
    public NetworkMessage.MsgCallbackS2CItemUpdateClothGroup? itemUpdateClothGroup;
    public Action<GameMsg_S2C_Item_DecomposeRes>? itemDecomposeRes;
    public NetworkMessage.MsgCallbackS2CItemGetExpiredList? itemGetExpiredListCallback;

    /// <summary>
    /// An id missing here has no factory, so MsgMap logs an error and skips the frame; a case in
    /// DispatchMsg would then never be reached.
    /// </summary>
    public void RegMsgConstruct(MsgMap msgMap)
    {
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Item_Sync, GameMsg_S2C_Item_Sync.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Item_UseRes, GameMsg_S2C_Item_UseRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Item_OpenGiftRes, GameMsg_S2C_Item_OpenGiftRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Item_Update, GameMsg_S2C_Item_Update.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Item_SyncClothGroup, GameMsg_S2C_Item_SyncClothGroup.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Item_SelectClothGroupRes, GameMsg_S2C_Item_SelectClothGroupRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Item_UpdateClothGroupRes, GameMsg_S2C_Item_UpdateClothGroupRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Item_DecomposeRes, GameMsg_S2C_Item_DecomposeRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Item_GetExpiredListRes, GameMsg_S2C_Item_GetExpiredListRes.CreateMsg);
    }

    /// <summary>
    /// Compares the high byte, so the block spans 0x0700 to 0x07FF: 0x0712 &gt;&gt; 8 is 0x07 and
    /// matches, 0x0812 &gt;&gt; 8 is 0x08 and does not.
    /// </summary>
    public bool ContainsMsgProcesser(ushort msgId) => (msgId >> 8) == 0x07;

    public void DispatchMsg(GameMsgBase msg)
    {
        switch (msg.m_nMsgType)
        {
            case GameMsgType.MSG_S2C_Item_Sync:
                // The cast relies on RegMsgConstruct pairing this id with the same class; with
                // another class it would throw InvalidCastException once the slot is filled.
                itemSyncCallback?.Invoke((GameMsg_S2C_Item_Sync)msg);
                return;
            case GameMsgType.MSG_S2C_Item_UseRes:
                itemUseRes?.Invoke((GameMsg_S2C_Item_UseRes)msg);
                return;
            case GameMsgType.MSG_S2C_Item_OpenGiftRes:
                itemOpenGiftRes?.Invoke((GameMsg_S2C_Item_OpenGiftRes)msg);
                return;
            case GameMsgType.MSG_S2C_Item_Update:
                itemUpdateCallback?.Invoke((GameMsg_S2C_Item_Update)msg);
                return;
            case GameMsgType.MSG_S2C_Item_SyncClothGroup:
                itemSyncClothGroupCallback?.Invoke((GameMsg_S2C_Item_SyncClothGroup)msg);
                return;
            case GameMsgType.MSG_S2C_Item_SelectClothGroupRes:
                itemSelectClothGroup?.Invoke((GameMsg_S2C_Item_SelectClothGroupRes)msg);
                return;
            case GameMsgType.MSG_S2C_Item_UpdateClothGroupRes:
                itemUpdateClothGroup?.Invoke((GameMsg_S2C_Item_UpdateClothGroupRes)msg);
                return;
            case GameMsgType.MSG_S2C_Item_DecomposeRes:
                itemDecomposeRes?.Invoke((GameMsg_S2C_Item_DecomposeRes)msg);
                return;
            case GameMsgType.MSG_S2C_Item_GetExpiredListRes:
                itemGetExpiredListCallback?.Invoke((GameMsg_S2C_Item_GetExpiredListRes)msg);
                return;
        }

        // Reached by a type without a case above; a known type with an empty slot has already
        // returned.
        CTrace.Instance.warn("ItemMsgProcesser ingore msg, msg type = {0}, msg id = {1}", msg.m_nMsgType, msg.m_msgId);
    }
}
