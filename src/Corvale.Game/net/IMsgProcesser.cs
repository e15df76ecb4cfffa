using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>A dispatcher of one id block: registers the block's message factories and delivers its messages.</summary>
public interface IMsgProcesser
{
    /// <summary>Registers the factory of each server-to-client message of the block in <paramref name="msgMap"/>.</summary>
    void RegMsgConstruct(MsgMap msgMap);

    bool ContainsMsgProcesser(ushort msgId);

    /// <summary>Hands the message to the callback in its slot; main thread only.</summary>
    void DispatchMsg(GameMsgBase msg);
}
