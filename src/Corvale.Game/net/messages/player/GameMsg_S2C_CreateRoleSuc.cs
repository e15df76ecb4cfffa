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

    /// <summary>
    /// Adds a named packet for the server to send; false when the name is taken. A packet has at least one byte:
    /// on the wire an empty one is the entry without a name.
    /// </summary>
    public bool AddPacket(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0)
        {
            throw new ArgumentException("A packet carries at least one byte.", nameof(bytes));
        }
        return packets.TryAdd(name, new ReadBuffer(bytes));
    }

    /// <summary>The packets in the order they came or were added, then the empty last entry when there is none.</summary>
    public override bool doEncode(WriteBuffer writer)
    {
        // The count is one less than the entries; no packet at all is sent as one empty entry.
        writer.PutUShort((ushort)Math.Max(packets.Count - 1, 0));
        foreach (var (name, packet) in packets)
        {
            byte[] bytes = packet.GetOrgBuffer();
            writer.PutUShort((ushort)bytes.Length);
            writer.PutBytes(bytes);
            writer.PutString(name);
        }
        if (packets.Count == 0)
        {
            writer.PutUShort(0);
        }
        writer.PutString(strPayment);
        writer.PutBool(bSwitchLine);
        return true;
    }
}
