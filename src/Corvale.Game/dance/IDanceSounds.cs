namespace Corvale.Game.Dance;

/// <summary>The dance's sounds: one-shot hit sounds and one looping hold sound on the hit channel, and effect one-shots.</summary>
public interface IDanceSounds
{
    void PlayHit(string name);

    void PlayHitLoop(string name);

    void StopHitLoop();

    /// <summary>A one-shot on the effect channel (count-down, combo and result sounds).</summary>
    void PlayEffect(string name);
}
