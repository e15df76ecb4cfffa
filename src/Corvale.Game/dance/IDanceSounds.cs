namespace Corvale.Game.Dance;

/// <summary>The hit channel as the chart modes use it: one-shot hit sounds and one looping hold sound.</summary>
public interface IDanceSounds
{
    void PlayHit(string name);

    void PlayHitLoop(string name);

    void StopHitLoop();
}
