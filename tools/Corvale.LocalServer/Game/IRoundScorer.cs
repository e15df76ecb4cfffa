using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>How a mode scores the judgements of its round reports, with the scoring code of the game's own controller.</summary>
public interface IRoundScorer
{
    /// <summary>The score of one hit (level 1 Bad to 4 Perfect) of the report's note kind, at the combo it brings.</summary>
    long Hit(RankInfo rank, int level, uint combo);

    /// <summary>The bonus a report that ends a crit chain or challenge pays for the crit hits since the last bonus.</summary>
    long Burst(uint critHits);
}
