namespace Corvale.Game.Kernel;

/// <summary>The facial data of both sexes, as the rooms below the world reach it.</summary>
public interface IGeneralCharacterData
{
    /// <summary>The default value (0..1) of a face shape group for a sex; 0 when the sex has no such group.</summary>
    float GetDefaultFacialValue(FacialGroupType type, SexType sex);
}
