namespace Corvale.Game.Net.Messages;

/// <summary>
/// The role's data, pushed when the player enters the game with a role: named packets, each kept as a reader of
/// its own over its bytes. The count in front is one less than the number of entries that follow.
/// </summary>
public sealed class GameMsg_S2C_CreateRoleSuc : GameMsgBase
{
    private readonly Dictionary<string, ReadBuffer> packets = new(StringComparer.Ordinal);

    public string strPayment = string.Empty;
    public bool bSwitchLine;

    public GameMsg_S2C_CreateRoleSuc() : base(GameMsgType.MSG_S2C_CreateRoleSuc)
    {
    }

    public static GameMsg_S2C_CreateRoleSuc CreateMsg() => new();

    /// <summary>The reader of the named packet (the same object on every call), or null when none came.</summary>
    public ReadBuffer? GetPacketBuffer(string packet) => packets.GetValueOrDefault(packet);

    public override bool doDecode(ReadBuffer reader)
    {
        int count = reader.GetUShort();
        byte[]? bytes = reader.GetFixLenBytes();
        for (int i = 0; i < count; i++)
        {
            if (bytes is not null && !AddPacket(reader.GetPerfixString(), bytes))
            {
                return false;
            }
            bytes = reader.GetFixLenBytes();
        }
        if (bytes is not null && !AddPacket(reader.GetPerfixString(), bytes))
        {
            return false;
        }
        strPayment = reader.GetPerfixString();
        bSwitchLine = reader.GetBool();
        return true;
    }

    private bool AddPacket(string name, byte[] bytes) => packets.TryAdd(name, new ReadBuffer(bytes));
}
