namespace Corvale.Game.World;

/// <summary>What a worn part needs of its wearer.</summary>
public interface ICharacterCostume
{
    SceneObject? EntityObject { get; }

    Transform? EntityTransform { get; }

    Transform FootTrans { get; }

    AnimationState? CurrentAnimState { get; }

    List<SkinnedMeshRenderer> CostumeSmrList { get; }

    /// <summary>The wearer's body colliders that spring chains stay out of.</summary>
    List<SpringCollider> BoneColliderList { get; }

    (byte R, byte G, byte B, byte A) SkinColor { get; }

    void ChangeSkinColor((byte R, byte G, byte B, byte A) color);

    Transform? GetBone(string name);

    void AddBone(string name, Transform node);

    void RemoveBone(string name);

    void CheckCombine();
}
