using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// A dancer's standing in a dance as the server counts it from the rounds it took: the last round, the score, the
/// combo, the judgements by level, the hits and challenge hits, and what the mode's chart keeps between rounds.
/// </summary>
public sealed class DancerScore
{
    private readonly int[] _counts = new int[5];

    public int LastRound { get; set; }

    public int Score { get; private set; }

    public int Combo { get; private set; }

    public int MaxCombo { get; private set; }

    /// <summary>Judgements that were not a Miss, and challenge hits, so far.</summary>
    public int Hits { get; private set; }

    public int Bursts { get; set; }

    /// <summary>Judgements taken so far.</summary>
    public int Judged { get; private set; }

    /// <summary>What the mode's chart keeps of the dancer between rounds (an open chain, say).</summary>
    public object? ModeState { get; set; }

    public int Count(int level) => _counts[level];

    /// <summary>Counts one judgement by its level.</summary>
    public void Judge(RankInfo rank)
    {
        var level = rank.m_nRank - 1;
        _counts[level]++;
        Judged++;
        if (level > 0)
        {
            Hits++;
        }
    }

    public void AddScore(long score) => Score = (int)Math.Clamp(Score + score, 0, int.MaxValue);

    public void SetCombo(int combo)
    {
        Combo = combo;
        MaxCombo = Math.Max(MaxCombo, combo);
    }

    /// <summary>Judgements of the chart never reported count as misses.</summary>
    public void MissTheRest(int judgements) => _counts[0] += Math.Max(0, judgements - _counts.Sum());
}
