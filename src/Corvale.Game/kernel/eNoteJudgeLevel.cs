namespace Corvale.Game.Kernel;

/// <summary>The judgement of a note or arrow group, worst first.</summary>
public enum eNoteJudgeLevel
{
    Miss = 0,
    Bad = 1,
    Cool = 2,
    Great = 3,
    Perfect = 4,
}
