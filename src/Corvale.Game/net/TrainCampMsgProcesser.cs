/*
 * Connects the messages of one protocol block to callbacks. RegMsgConstruct gives the message map
 * a factory for each message type, and DispatchMsg later picks the slot by the message's type and
 * invokes it with the message cast to its concrete class. The slots are the only state, and
 * whoever wants a message must fill its slot before that message is dispatched.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>Dispatcher of block 0x1C: one callback slot per server-to-client message of the block.</summary>
public sealed class TrainCampMsgProcesser : IMsgProcesser
{
    /// <summary>
    /// The slots are plain delegate fields: += adds a handler beside those present, while =
    /// replaces them all. A slot left null means its message is dropped.
    /// </summary>
    public Action<GameMsg_S2C_TrainCamp_SyncThemeACCount>? onPushMsgThemeAcCount;
    public Action<GameMsg_S2C_TrainCamp_GetMyRankRes>? onGetMyRankRes;
    public Action<GameMsg_S2C_TrainCamp_GetAlbumInfoRes>? onGetAlbumInfoRes;
    public Action<GameMsg_S2C_TrainCamp_GetMusicInfoRes>? onGetMusicInfoRes;
    public Action<GameMsg_S2C_TrainCamp_GetAlbumRewardRes>? onGetAlbumRewardRes;
    public Action<GameMsg_S2C_TrainCamp_GetAssistedRes>? onGetAssistedRes;
    public Action<GameMsg_S2C_TrainCamp_StartMusicRes>? onStartMusicRes;

    public void RegMsgConstruct(MsgMap msgMap)
    {
        // Each type value is paired here with the factory of the class that DispatchMsg casts to,
        // so a new message needs a slot, a registration and a case that agree.
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_TrainCamp_SyncThemeACCount, GameMsg_S2C_TrainCamp_SyncThemeACCount.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_TrainCamp_GetMyRankRes, GameMsg_S2C_TrainCamp_GetMyRankRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_TrainCamp_GetAlbumInfoRes, GameMsg_S2C_TrainCamp_GetAlbumInfoRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_TrainCamp_GetMusicInfoRes, GameMsg_S2C_TrainCamp_GetMusicInfoRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_TrainCamp_GetAlbumRewardRes, GameMsg_S2C_TrainCamp_GetAlbumRewardRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_TrainCamp_GetAssistedRes, GameMsg_S2C_TrainCamp_GetAssistedRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_TrainCamp_StartMusicRes, GameMsg_S2C_TrainCamp_StartMusicRes.CreateMsg);
    }

    /// <summary>
    /// The high byte of an id names the block, so 0x1C00 to 0x1CFF match: 0x1C05 &gt;&gt; 8 is
    /// 0x1C, while 0x1D05 gives 0x1D and is refused. The low byte is not checked, so an id with no
    /// case below also passes.
    /// </summary>
    public bool ContainsMsgProcesser(ushort msgId) => (msgId >> 8) == 0x1C;

    public void DispatchMsg(GameMsgBase msg)
    {
        // Handlers run synchronously on the calling thread, and an exception from one reaches the
        // caller.
        switch (msg.m_nMsgType)
        {
            case GameMsgType.MSG_S2C_TrainCamp_SyncThemeACCount:
                // With no handler set, the message is dropped without a warning, because the case
                // returns before the log line.
                onPushMsgThemeAcCount?.Invoke((GameMsg_S2C_TrainCamp_SyncThemeACCount)msg);
                return;
            case GameMsgType.MSG_S2C_TrainCamp_GetMyRankRes:
                onGetMyRankRes?.Invoke((GameMsg_S2C_TrainCamp_GetMyRankRes)msg);
                return;
            case GameMsgType.MSG_S2C_TrainCamp_GetAlbumInfoRes:
                onGetAlbumInfoRes?.Invoke((GameMsg_S2C_TrainCamp_GetAlbumInfoRes)msg);
                return;
            case GameMsgType.MSG_S2C_TrainCamp_GetMusicInfoRes:
                onGetMusicInfoRes?.Invoke((GameMsg_S2C_TrainCamp_GetMusicInfoRes)msg);
                return;
            case GameMsgType.MSG_S2C_TrainCamp_GetAlbumRewardRes:
                onGetAlbumRewardRes?.Invoke((GameMsg_S2C_TrainCamp_GetAlbumRewardRes)msg);
                return;
            case GameMsgType.MSG_S2C_TrainCamp_GetAssistedRes:
                onGetAssistedRes?.Invoke((GameMsg_S2C_TrainCamp_GetAssistedRes)msg);
                return;
            case GameMsgType.MSG_S2C_TrainCamp_StartMusicRes:
                onStartMusicRes?.Invoke((GameMsg_S2C_TrainCamp_StartMusicRes)msg);
                return;
        }

        // Reached only by a type without a case above.
        CTrace.Instance.warn("TrainCampMsgProcesser ingore msg, msg type = {0}, msg id = {1}", msg.m_nMsgType, msg.m_msgId);
    }
}
