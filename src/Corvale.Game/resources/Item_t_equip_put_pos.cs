using System.Numerics;

namespace Corvale.Game.Resources;

/// <summary>One row of the equip_put_pos table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_equip_put_pos
{
    public byte f_Part;
    public string f_Name_old = "";
    public string f_BoneName_Boy = "";
    public string f_BoneName_Girl = "";
    public string f_Pos_Boy = "";
    public string f_Rotate_Boy = "";
    public string f_Pos_Girl = "";
    public string f_Rotate_Girl = "";

    public string f_Name => Localization.Get(f_Name_old);

    /// <summary>Derived from the cells when the table's lookup is built; zero until then.</summary>
    public Vector3 BoyPos { get; internal set; }

    public Vector3 GirlPos { get; internal set; }

    public Vector3 BoyRotate { get; internal set; }

    public Vector3 GirlRotate { get; internal set; }
}
