namespace Corvale.Game.Kernel;

/// <summary>
/// What the dance's face track needs of the facial bones (kept here so the world's character data can offer it): set one emotion's weight (0..1) on a dancer, through its
/// bone lookup. The world's character data fills <see cref="Current"/> when it exists; until then the faces keep
/// their default and the weights are only recorded by whoever listens.
/// </summary>
public interface IEmotionBones
{
    void ChangeEmotionBone(Func<string, Transform?> getBone, SexType sex, int emotionIndex, float weight);

    /// <summary>The facial bones in use; the character data when it offers them, else the one set here.</summary>
    static IEmotionBones? Current
    {
        get => EmotionBonesSlot.Value ?? AppInterface.CharacterData as IEmotionBones;
        set => EmotionBonesSlot.Value = value;
    }
}

/// <summary>The process-wide <see cref="IEmotionBones.Current"/>.</summary>
internal static class EmotionBonesSlot
{
    internal static IEmotionBones? Value;

    static EmotionBonesSlot() => ResettableState.Register(static () => Value = null);
}
