namespace Corvale.Game.Kernel;

/// <summary>The bones a costume mesh is skinned to.</summary>
public sealed class SkinnedInfo
{
    public string[] BoneNames = [];
    public string RootBone = "";
}
