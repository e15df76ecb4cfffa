namespace Corvale.Game.Kernel;

/// <summary>The facial data of both sexes, as the rooms below the world reach it.</summary>
public interface IGeneralCharacterData
{
    /// <summary>The default value (0..1) of a face shape group for a sex; 0 when the sex has no such group.</summary>
    float GetDefaultFacialValue(FacialGroupType type, SexType sex);

    /// <summary>Puts the face bones of shape group <paramref name="type"/> at <paramref name="value"/> (0..1, minimum to maximum).</summary>
    void ChangeFacialBone(Func<string, Transform?> getBone, SexType sex, FacialGroupType type, float value)
    {
    }

    /// <summary>Puts the face bones of emotion group <paramref name="type"/> at weight <paramref name="value"/> (0..1, maximum to minimum).</summary>
    void ChangeEmotionBone(Func<string, Transform?> getBone, SexType sex, FacialGroupType type, float value)
    {
    }
}
