using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;

namespace Corvale.TestSupport;

/// <summary>
/// A dance module without a dance: keeps the round total and the local player's result class as the judged notes
/// lower it, and records the dances asked for (refused unless <see cref="Accepts"/>).
/// </summary>
public sealed class RecordingDanceModule : IDanceModule
{
    public List<DanceParameter> Started { get; } = [];

    /// <summary>What <see cref="StartDance"/> answers.</summary>
    public bool Accepts { get; init; }

    public DanceBase? Dance => null;

    public int TotalDanceRound { get; set; }

    public DanceResultType MinResultType { get; set; } = DanceResultType.AP;

    public ClientDanceResult? LastResult => null;

    public void CheckDanceResult(eNoteJudgeLevel level) => MinResultType = DanceScoring.Lower(MinResultType, level);

    public bool StartDance(DanceParameter param)
    {
        Started.Add(param);
        return Accepts;
    }

    public void FinishDance()
    {
    }

    public void DisposeFinish()
    {
    }
}
