namespace Corvale.Game.Resources;

/// <summary>The judgement of a note, worst to best, with the values the dance code uses.</summary>
public enum JudgeLevel
{
    Miss = 0,
    Bad = 1,
    Cool = 2,
    Great = 3,
    Perfect = 4,
}
