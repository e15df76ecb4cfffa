namespace Corvale.Engine.Anim;

/// <summary>Up to four bones that move one vertex, with weights that sum to 1.</summary>
public struct BoneWeight4
{
    public int Bone0;
    public int Bone1;
    public int Bone2;
    public int Bone3;
    public float Weight0;
    public float Weight1;
    public float Weight2;
    public float Weight3;

    public static BoneWeight4 Single(int bone) => new() { Bone0 = bone, Weight0 = 1 };
}
