namespace Corvale.Game.Resources;

/// <summary>One row of the equip table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_equip
{
    public uint f_ItemID;
    public string f_Name_old = "";
    public string f_Model = "";
    public bool f_CanAction;
    public bool f_EnterAction;
    public string f_EnterEffect = "";
    public bool f_StandbyAction;
    public bool f_RestAction;
    public byte f_RidePosition;
    public string f_SkinValue = "";
    public float f_Speed;
    public bool f_CanEffect;
    public bool f_FollowingFody;
    public string f_PutonEffAudio = "";
    public string f_MoveEffAudio = "";
    public uint f_SuitID;

    public string f_Name => Localization.Get(f_Name_old);

    public bool IsSuit => f_SuitID != 0;
}
