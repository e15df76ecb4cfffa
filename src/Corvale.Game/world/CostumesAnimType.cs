namespace Corvale.Game.World;

/// <summary>The kinds of clips a costume can bring.</summary>
public enum CostumesAnimType
{
    CostumeAnim_None = 0,
    CostumeAnim_Move = 1,
    CostumeAnim_Idle = 2,
    CostumeAnim_Enter = 3,
    CostumeAnim_Rest = 4,
}

/// <summary>One put-on of an item that brings clips, shared by every kind it brings.</summary>
public sealed class CostumesAnimData
{
    public uint CostumeID;
    public Kernel.ItemCoustum_2rdType ItemType;
    public float MoveSpeed;
    public string EnterEffectName = "";
}
