namespace Corvale.Game.World;

/// <summary>Which bone value a facial modification drives.</summary>
public enum FacialModifyType
{
    None = 0,
    PosX = 1,
    PosY = 2,
    PosZ = 3,
    ScaleX = 4,
    ScaleY = 5,
    ScaleZ = 6,
    RotateX = 7,
    RotateY = 8,
    RotateZ = 9,
    RotateW = 10,
}
