namespace Corvale.Game.Kernel;

/// <summary>A chain of spring bones of a costume and its physics settings.</summary>
public sealed class SpringBoneElement
{
    public string RootBone = "";
    public List<BoneInfo> Bones = [];
    public float m_Radius;
    public float m_Damping;
    public float m_Elasticity;
    public float m_Stiffness;
    public float m_Inert;
}
