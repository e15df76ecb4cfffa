namespace Corvale.Game.Kernel;

/// <summary>A costume's attached effects and spring bones, loaded under the costume's name and "_config".</summary>
public sealed class ClothConfigData
{
    public EffectElement[] Effects = [];
    public SpringBoneElement[] SpringBones = [];
}
