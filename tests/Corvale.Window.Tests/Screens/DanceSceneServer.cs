/*
 * Answers a dance's outgoing messages with events on the shared EventModule, so a dance can run
 * from start to results for one dancer. Each override calls the recording base first, then fires
 * its reply. The closing tally is built from the ranks and score held by that base, so score
 * reports must precede the end message.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.TestSupport;

namespace Corvale.Window.Tests.Screens;

/// <summary>The server's side, as the local server answers one dancer: start when ready, results at the end.</summary>
internal sealed class DanceSceneServer(EventModule events, uint self) : RecordingDanceServer
{
    /// <summary>
    /// Null until SendMsgWaitToEnd builds it.
    /// </summary>
    public ClientDanceResult? Result { get; private set; }

    public override void SendMsgWaitToStart()
    {
        base.SendMsgWaitToStart();
        events.Fire(this, DanceEnterDancingSceneEventArgs.Create());
        events.Fire(this, DanceStartDancingEventArgs.Create());
    }

    public override void SendMsgSyncDanceScore(GameMsg_C2S_SyncRoundScore msg)
    {
        base.SendMsgSyncDanceScore(msg);
        // Score is read after the base has handled msg; the round number is echoed back.
        events.Fire(this, SyncDanceScoreEventArgs.Create(self, Score, msg.m_nRound));
    }

    public override void SendMsgWaitToEnd()
    {
        base.SendMsgWaitToEnd();
        // Reported ranks sit one above the eNoteJudgeLevel values: rank 5 becomes 4, counted as
        // Perfect.
        var ranks = AllRanks.Select(r => r.m_nRank - 1).ToList();
        ushort Count(eNoteJudgeLevel level) => (ushort)ranks.Count(r => r == (int)level);
        Result = new ClientDanceResult
        {
            playerList =
            [
                new ClientDanceResultPlayer(new PlayerBaseInfo { m_nRoleID = self, m_strRoleName = "dancer" }, new DancingResult
                {
                    m_nRoleID = self,
                    m_nPlace = 1,
                    m_nGrade = 2,
                    m_nScore = Score,
                    m_nPerfect = Count(eNoteJudgeLevel.Perfect),
                    m_nGreat = Count(eNoteJudgeLevel.Great),
                    m_nCool = Count(eNoteJudgeLevel.Cool),
                    m_nBad = Count(eNoteJudgeLevel.Bad),
                    m_nMiss = Count(eNoteJudgeLevel.Miss),
                }),
            ],
        };
        // Fired last, so a handler reading Result finds it filled.
        events.Fire(this, DanceEndDancingEventArgs.Create());
    }
}
