using Corvale.Game.Net.Messages;

namespace Corvale.Game.Client;

/// <summary>
/// What a running dance tells the server: loading progress, ready, each round's score, the end and quitting.
/// <see cref="ClientDance"/> is the real one; tests record. A round message belongs to the receiver once handed
/// over: the sender never touches it again.
/// </summary>
public interface IDanceServer
{
    void SendMsgPreparingProgress(byte rate);

    void SendMsgWaitToStart();

    void SendMsgSyncDanceScore(GameMsg_C2S_SyncRoundScore msg);

    void SendMsgWaitToEnd();

    void SendMsgQuitHalfway();
}
