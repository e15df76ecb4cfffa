using Corvale.Game.Kernel;

namespace Corvale.Game.World;

// The character's own facial values and their application to its face bones through the run's character data.
public sealed partial class Player
{
    public const FacialGroupType FirstStoredGroup = FacialGroupType.EyebrowUpDown;
    public const FacialGroupType LastStoredGroup = (FacialGroupType)19;

    /// <summary>The creation record's values, then the data's default for every group 1 to 19 without one.</summary>
    public void SetDefaultFacialValue()
    {
        foreach (var (key, value) in CreateData.defaultFacialValues)
        {
            defaultFacileDic[(FacialGroupType)key] = value;
        }

        for (var g = FirstStoredGroup; g <= LastStoredGroup; g++)
        {
            if (!defaultFacileDic.ContainsKey(g))
            {
                defaultFacileDic[g] = AppInterface.CharacterData?.GetDefaultFacialValue(g, PlayerSex) ?? 0f;
            }
        }
    }

    public float GetDefaultFacialValue(FacialGroupType type) => defaultFacileDic.GetValueOrDefault(type);

    public void ResetFacialValue(FacialGroupType type)
    {
        if (defaultFacileDic.TryGetValue(type, out var stored))
        {
            AppInterface.CharacterData?.ChangeFacialBone(GetBone, PlayerSex, type, stored);
        }
    }

    public void ResetAllFacialValue()
    {
        for (var g = FirstStoredGroup; g <= LastStoredGroup; g++)
        {
            ResetFacialValue(g);
        }
    }

    /// <summary>Shows a value of 0..100 without storing it: a later reset returns to the stored value.</summary>
    public void SetFacialValue(FacialGroupType type, byte value)
    {
        if (defaultFacileDic.ContainsKey(type))
        {
            AppInterface.CharacterData?.ChangeFacialBone(GetBone, PlayerSex, type, Math.Clamp(value / 100f, 0f, 1f));
        }
    }

    /// <summary>Shows an emotion group at a weight of 0..1 (the dance's emotion keys).</summary>
    public void SetEmotionValue(FacialGroupType type, float weight) =>
        AppInterface.CharacterData?.ChangeEmotionBone(GetBone, PlayerSex, type, weight);
}
