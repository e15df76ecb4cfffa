/*
 * Tallies the judgement levels passed to CheckDanceResult in two running counters; the other
 * interface members store a value, return a constant or do nothing.
 */
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;

namespace Corvale.Bench.Dance;

/// <summary>A dance module that counts the notes judged, and those judged below Perfect.</summary>
internal sealed class CountingModule : IDanceModule
{
    /// <summary>
    /// Only ever grows, so a measured span needs the difference between readings before and after
    /// it.
    /// </summary>
    public int Judged { get; private set; }

    public int BelowPerfect { get; private set; }

    public DanceBase? Dance => null;

    public int TotalDanceRound { get; set; }

    public DanceResultType MinResultType { get; set; }

    public ClientDanceResult? LastResult => null;

    /// <summary>
    /// Perfect, Great, Perfect leaves Judged at 3 and BelowPerfect at 1.
    /// </summary>
    public void CheckDanceResult(eNoteJudgeLevel level)
    {
        Judged++;
        if (level != eNoteJudgeLevel.Perfect)
        {
            BelowPerfect++;
        }
    }

    /// <summary>
    /// Reports false without reading the parameter, and Dance stays null.
    /// </summary>
    public bool StartDance(DanceParameter param) => false;

    public void FinishDance()
    {
    }

    public void DisposeFinish()
    {
    }
}
