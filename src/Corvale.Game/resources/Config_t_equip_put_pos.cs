using System.Globalization;
using System.Numerics;

namespace Corvale.Game.Resources;

/// <summary>Where attached equipment sits on the body, keyed by the body part.</summary>
public sealed class Config_t_equip_put_pos : KeyedConfigTable<Config_t_equip_put_pos, Item_t_equip_put_pos, byte>
{
    protected override byte KeyOf(Item_t_equip_put_pos row) => row.f_Part;

    protected override void OnDictionaryBuilt(Dictionary<byte, Item_t_equip_put_pos> dic)
    {
        foreach (var row in Array)
        {
            row.BoyPos = ReadVector(row, nameof(row.f_Pos_Boy), row.f_Pos_Boy);
            row.BoyRotate = ReadVector(row, nameof(row.f_Rotate_Boy), row.f_Rotate_Boy);
            row.GirlPos = ReadVector(row, nameof(row.f_Pos_Girl), row.f_Pos_Girl);
            row.GirlRotate = ReadVector(row, nameof(row.f_Rotate_Girl), row.f_Rotate_Girl);
        }
    }

    // A cell that is not "x|y|z" leaves the vector at zero and is logged, so one bad row cannot take the
    // whole table's attach positions down.
    private static Vector3 ReadVector(Item_t_equip_put_pos row, string column, string cell)
    {
        if (string.IsNullOrEmpty(cell))
        {
            return Vector3.Zero;
        }

        var pieces = cell.Split('|');
        if (pieces.Length >= 3
            && float.TryParse(pieces[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(pieces[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && float.TryParse(pieces[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var z))
        {
            return new Vector3(x, y, z);
        }

        Log.Error($"Config table {TableName}: part {row.f_Part}, column {column}: '{cell}' is not x|y|z.");
        return Vector3.Zero;
    }
}
