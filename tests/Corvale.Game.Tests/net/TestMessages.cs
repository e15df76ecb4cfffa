using Corvale.Game.Net;
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Tests.Net;

/// <summary>Decoders that misbehave on purpose, registered under ids of a block the client does not use.</summary>
public static class TestMessages
{
    public const ushort OverReadId = 0x0601;
    public const ushort UnderReadId = 0x0602;
    public const ushort FailId = 0x0603;
    public const ushort ThrowId = 0x0604;

    /// <summary>Reads two bytes more than its frame holds.</summary>
    public sealed class OverReader() : GameMsgBase((GameMsgType)OverReadId)
    {
        public override bool doDecode(ReadBuffer reader)
        {
            for (int i = 0; i < m_nMsgSize + 2; i++)
            {
                reader.GetByte();
            }
            return true;
        }
    }

    /// <summary>Leaves the last byte of its frame unread.</summary>
    public sealed class UnderReader() : GameMsgBase((GameMsgType)UnderReadId)
    {
        public override bool doDecode(ReadBuffer reader)
        {
            for (int i = 0; i < m_nMsgSize - 1; i++)
            {
                reader.GetByte();
            }
            return true;
        }
    }

    public sealed class Failer() : GameMsgBase((GameMsgType)FailId)
    {
        public override bool doDecode(ReadBuffer reader) => false;
    }

    public sealed class Thrower() : GameMsgBase((GameMsgType)ThrowId)
    {
        public override bool doDecode(ReadBuffer reader) => throw new InvalidOperationException("boom");
    }

    public static void Register(MsgMap map)
    {
        map.AddMsgConstructer((GameMsgType)OverReadId, () => new OverReader());
        map.AddMsgConstructer((GameMsgType)UnderReadId, () => new UnderReader());
        map.AddMsgConstructer((GameMsgType)FailId, () => new Failer());
        map.AddMsgConstructer((GameMsgType)ThrowId, () => new Thrower());
    }

    /// <summary>A heartbeat frame whose server time marks where in a stream it stood.</summary>
    public static byte[] Marker(int value)
    {
        var payload = BitConverter.GetBytes(value);
        return ProtocolKit.Frame((ushort)GameMsgType.MSG_ACCOUNT_HeartBeatRequest, payload);
    }
}
