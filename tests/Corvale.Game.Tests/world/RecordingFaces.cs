using Corvale.Engine.Objects;
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.World;

/// <summary>Character data that gives every face group the middle value and records each face bone change, with the bone "Bip001" of the character asked.</summary>
internal sealed class RecordingFaces : IGeneralCharacterData
{
    public List<(FacialGroupType Type, float Value, Transform? Bone)> Shown { get; } = [];

    public float GetDefaultFacialValue(FacialGroupType type, SexType sex) => 0.5f;

    public void ChangeFacialBone(Func<string, Transform?> getBone, SexType sex, FacialGroupType type, float value) =>
        Shown.Add((type, value, getBone("Bip001")));
}
