using Corvale.Game.Client;
using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>The dance module: at most one running dance, its round total and the local player's result class.</summary>
public interface IDanceModule
{
    /// <summary>The current dance, or null.</summary>
    DanceBase? Dance { get; }

    /// <summary>Number of round units of the running chart.</summary>
    int TotalDanceRound { get; set; }

    DanceResultType MinResultType { get; set; }

    /// <summary>The results the server sent for the running dance, once they are in.</summary>
    ClientDanceResult? LastResult { get; }

    /// <summary>Lowers <see cref="MinResultType"/> by one judged note of the local player.</summary>
    void CheckDanceResult(eNoteJudgeLevel level);

    /// <summary>Checks the parameters, then creates and starts the dance; false (with a log and a tip) when they are refused.</summary>
    bool StartDance(DanceParameter param);

    void FinishDance();

    void DisposeFinish();
}
