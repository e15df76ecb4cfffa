namespace Corvale.Game.Net.Messages;

/// <summary>Creates the role: name, sex, clothes per part and face values.</summary>
public sealed class GameMsg_C2S_CreateRole : GameMsgBase
{
    public string roleName = string.Empty;
    public byte roleSex;
    public Dictionary<byte, uint> listItem = new();
    public Dictionary<byte, byte> mapFaceData = new();

    public GameMsg_C2S_CreateRole() : base(GameMsgType.MSG_C2S_CreateRole)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutString(roleName);
        writer.PutByte(roleSex);
        writer.PutUShort((ushort)listItem.Count);
        foreach (var (key, value) in listItem)
        {
            writer.PutByte(key);
            writer.PutUInt(value);
        }
        writer.PutUShort((ushort)mapFaceData.Count);
        foreach (var (key, value) in mapFaceData)
        {
            writer.PutByte(key);
            writer.PutByte(value);
        }
        return true;
    }
}
