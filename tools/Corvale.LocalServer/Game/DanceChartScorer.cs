using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// How one mode scores a dancer's reported judgements, as the client scores them: made per dancer by the
/// <see cref="DanceChart"/>, it keeps what the mode's scoring carries from judgement to judgement (a streak, an open
/// challenge). The score a report claims is never taken.
/// </summary>
public abstract class DanceChartScorer
{
    /// <summary>
    /// The score of one judgement: its record, its index in the dance (from 0), its level (0 Miss to 4 Perfect) and
    /// the dancer's combo after it.
    /// </summary>
    public abstract long Note(RankInfo rank, int judgement, int level, int combo);

    /// <summary>The dancer's combo after the last judgement when the mode counts it its own way; null counts one a hit.</summary>
    public virtual int? Combo => null;

    /// <summary>What a round adds once its judgements are scored (a challenge's bonus); nothing by default.</summary>
    public virtual long RoundEnd(GameMsg_C2S_SyncRoundScore msg) => 0;
}
