namespace Corvale.Game.World;

/// <summary>The kind of a worn part.</summary>
public enum CostumeType
{
    Cloth = 0,
    Equip = 1,
    Vehicle = 2,
}
