namespace Corvale.Game.Resources;

/// <summary>A judgement window: times at or after <see cref="Start"/> and before <see cref="End"/>.</summary>
public readonly record struct JudgeWindow(JudgeLevel Level, float Start, float End)
{
    public bool Contains(float offset) => offset >= Start && offset < End;
}
