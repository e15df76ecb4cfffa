using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;

namespace Corvale.TestSupport;

/// <summary>
/// The server side of a dance controller run on its own: keeps every round report it is handed, with the song time
/// <see cref="Now"/> held when it came (the caller sets it each frame).
/// </summary>
public sealed class DanceReportSink : IDanceServer
{
    public float Now { get; set; }

    public List<(float Time, GameMsg_C2S_SyncRoundScore Report)> Reports { get; } = [];

    public void SendMsgPreparingProgress(byte rate)
    {
    }

    public void SendMsgWaitToStart()
    {
    }

    public void SendMsgSyncDanceScore(GameMsg_C2S_SyncRoundScore msg) => Reports.Add((Now, msg));

    public void SendMsgWaitToEnd()
    {
    }

    public void SendMsgQuitHalfway()
    {
    }
}

/// <summary>A dance module without a dance: it keeps the round total and lowers the result class as judgements come.</summary>
public sealed class DanceModuleStub : IDanceModule
{
    public DanceBase? Dance => null;

    public int TotalDanceRound { get; set; }

    public DanceResultType MinResultType { get; set; } = DanceResultType.AP;

    public ClientDanceResult? LastResult => null;

    public void CheckDanceResult(eNoteJudgeLevel level) => MinResultType = DanceScoring.Lower(MinResultType, level);

    public bool StartDance(DanceParameter param) => false;

    public void FinishDance()
    {
    }

    public void DisposeFinish()
    {
    }
}
