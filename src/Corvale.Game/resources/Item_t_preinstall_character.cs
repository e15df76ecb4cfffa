namespace Corvale.Game.Resources;

/// <summary>One row of the preinstall_character table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_preinstall_character
{
    public uint f_PreinstallID;
    public string f_Clothes = "";
    public string f_PartAndValue = "";
    public byte f_Gender;
    public string f_Icon = "";

    private Dictionary<byte, uint>? cloths;
    private Dictionary<byte, byte>? partAndValue;

    /// <summary>Costume part to item id; a later item of the same part wins. Ids without an item row are left out (logged).</summary>
    public Dictionary<byte, uint> Cloths
    {
        get
        {
            if (cloths is not null)
            {
                return cloths;
            }

            var map = new Dictionary<byte, uint>();
            foreach (var piece in f_Clothes.Split(','))
            {
                if (ConfigCells.TryParseUInt(piece.Trim(), out var id) && Config_t_item.Instance?.GetConfig(id) is { } item)
                {
                    map[item.f_Type2] = id;
                }
                else
                {
                    ConfigCells.Bad("t_preinstall_character", f_PreinstallID, nameof(f_Clothes), f_Clothes, piece);
                }
            }

            return cloths = map;
        }
    }

    /// <summary>Face part to value; unreadable fields count 0 and a later pair of the same part wins.</summary>
    public Dictionary<byte, byte> PartAndValue
    {
        get
        {
            if (partAndValue is not null)
            {
                return partAndValue;
            }

            var map = new Dictionary<byte, byte>();
            foreach (var piece in f_PartAndValue.Split('|'))
            {
                var fields = piece.Split(',');
                if (fields.Length < 2)
                {
                    ConfigCells.Bad("t_preinstall_character", f_PreinstallID, nameof(f_PartAndValue), f_PartAndValue, piece);
                    continue;
                }

                map[ParseByte(fields[0])] = ParseByte(fields[1]);
            }

            return partAndValue = map;
        }
    }

    private static byte ParseByte(string text) =>
        byte.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var b) ? b : (byte)0;
}
