/*
 * Carries a partial update of a role, so only the attributes that changed take space on the wire.
 * The sender fills fields and sets the matching mask bits, and doEncode walks the bits to write
 * the chosen values. doDecode walks the same bits in the same order to read them back, after
 * expanding the mask into bitList. The values have no tags or lengths of their own to identify
 * them, so the two switches must agree on order and width.
 */
using Corvale.Game.Net.Enums;

namespace Corvale.Game.Net.Messages;

/// <summary>
/// Changed attributes of a role: a mask, then one value for each set bit from 0 to 18 in ascending order. Bit 2
/// carries no value and bits 19 to 31 are ignored.
/// </summary>
public sealed class GameMsg_S2C_RefreshAttrChange : GameMsgBase
{
    /// <summary>
    /// Assigning a field does not set its bit here; the sender must do both, or doEncode leaves the
    /// value out.
    /// </summary>
    public uint mask;

    /// <summary>The mask as flags, flag i holding bit i as 1 or 0.</summary>
    public List<int> bitList = new();

    /// <summary>
    /// From here on, a field is meaningful after decoding only if its bit was set. The others keep
    /// what they held before, so a zero may mean "not sent" rather than "now zero".
    /// </summary>
    public uint roleID;
    public string roleName = string.Empty;
    public byte sex;
    public ushort level;
    public byte vipLevel;
    public uint exp;
    public uint vipExp;
    public uint gold;
    public uint pt;
    public uint gem;
    public uint totalGem;
    public uint aPt;
    public uint aPtRemainTime;
    public uint location;
    public uint age;
    public uint constellation;
    public uint popularity;
    public uint wealth;

    public GameMsg_S2C_RefreshAttrChange() : base(GameMsgType.MSG_S2C_RefreshAttrChange)
    {
    }

    /// <summary>
    /// A fresh instance starts with zeros and an empty name, so nothing from an earlier message
    /// shows through for attributes the mask leaves out.
    /// </summary>
    public static GameMsg_S2C_RefreshAttrChange CreateMsg() => new();

    /// <summary>
    /// Gives 32 entries for any input, lowest bit first: 5 becomes 1, 0, 1 and then 29 zeros.
    /// </summary>
    public static List<int> ConvertUintToBit(uint val)
    {
        var bits = new List<int>(32);
        for (int i = 0; i < 32; i++)
        {
            // The shift on a uint brings in zeros, so even bit 31 comes out as 1 and not as a
            // negative number.
            bits.Add((int)((val >> i) & 1));
        }
        return bits;
    }

    /// <summary>The mask, then the value of each set bit as <see cref="doDecode"/> reads it.</summary>
    public override bool doEncode(WriteBuffer writer)
    {
        // Written whole and first, since the reader needs it to know which values follow. bitList
        // is not consulted or updated when encoding.
        writer.PutUInt(mask);
        for (int bit = 0; bit < (int)EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_NUMBER; bit++)
        {
            if (((mask >> bit) & 1) == 0)
            {
                continue;
            }
            switch ((EM_ENTITYL_ATTR)bit)
            {
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_ROLEID: writer.PutUInt(roleID); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_NAME: writer.PutString(roleName); break;
                // The set bit still reaches the receiver through the mask, but no bytes are
                // written for it.
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_HEADIMAGE: break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_GENDER: writer.PutByte(sex); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_LEVEL: writer.PutUShort(level); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_VIP_LEVEL: writer.PutByte(vipLevel); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_EXP: writer.PutUInt(exp); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_VIP_EXP: writer.PutUInt(vipExp); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_GOLD: writer.PutUInt(gold); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_PT: writer.PutUInt(pt); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_GEM: writer.PutUInt(gem); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_TOTALGEM: writer.PutUInt(totalGem); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_ACTIONPOINT: writer.PutUInt(aPt); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_APTREMAINTIME: writer.PutUInt(aPtRemainTime); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_LOCATION: writer.PutUInt(location); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_AGE: writer.PutUInt(age); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_CONSTELLATION: writer.PutUInt(constellation); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_POPULARITY: writer.PutUInt(popularity); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_WEALTH: writer.PutUInt(wealth); break;
            }
        }
        return true;
    }

    /// <summary>
    /// Mirrors doEncode case by case. A new attribute needs a case in both switches with the same
    /// width, because a set bit without a case consumes nothing and every later value would be read
    /// from the wrong offset.
    /// </summary>
    public override bool doDecode(ReadBuffer reader)
    {
        mask = reader.GetUInt();
        // Replaces the list instead of appending, so decoding again into the same instance leaves
        // 32 flags.
        bitList = ConvertUintToBit(mask);
        for (int bit = 0; bit < (int)EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_NUMBER; bit++)
        {
            if (bitList[bit] == 0)
            {
                continue;
            }
            switch ((EM_ENTITYL_ATTR)bit)
            {
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_ROLEID: roleID = reader.GetUInt(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_NAME: roleName = reader.GetPerfixString(); break;
                // Must read nothing, or the next attribute's bytes would be consumed; a receiver
                // learns of this change only from the flag.
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_HEADIMAGE: break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_GENDER: sex = reader.GetByte(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_LEVEL: level = reader.GetUShort(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_VIP_LEVEL: vipLevel = reader.GetByte(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_EXP: exp = reader.GetUInt(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_VIP_EXP: vipExp = reader.GetUInt(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_GOLD: gold = reader.GetUInt(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_PT: pt = reader.GetUInt(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_GEM: gem = reader.GetUInt(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_TOTALGEM: totalGem = reader.GetUInt(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_ACTIONPOINT: aPt = reader.GetUInt(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_APTREMAINTIME: aPtRemainTime = reader.GetUInt(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_LOCATION: location = reader.GetUInt(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_AGE: age = reader.GetUInt(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_CONSTELLATION: constellation = reader.GetUInt(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_POPULARITY: popularity = reader.GetUInt(); break;
                case EM_ENTITYL_ATTR.EM_ENTITYL_ATTR_WEALTH: wealth = reader.GetUInt(); break;
            }
        }
        return true;
    }
}
