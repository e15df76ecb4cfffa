using System.Numerics;

namespace Corvale.Game.Kernel;

/// <summary>One bone of a spring-bone chain.</summary>
public sealed class BoneInfo
{
    public string BoneName = "";
    public string RootName = "";
    public Vector3 LocalPos;
    public Vector3 LocalEuler;
    public List<string> ChildList = [];
}
