namespace Corvale.Game.Ui.Actions;

/// <summary>One clip of a sequence: how long it plays before the next one takes over, and the fade to that one.</summary>
public sealed class LegacyAnimationSequenceMember
{
    public AnimationClip? clip;
    public float playFor = -1;
    public float crossFadeLength = 0.1f;

    public AnimationClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>The clip's length when <c>playFor</c> is negative.</summary>
    public float PlayFor
    {
        get => playFor < 0 ? Duration : playFor;
        set => playFor = value;
    }

    public float CrossFadeLength
    {
        get => crossFadeLength;
        set => crossFadeLength = value;
    }

    public float Duration => clip?.Length ?? 0;
}
