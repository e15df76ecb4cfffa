namespace Corvale.Game.Kernel.Events;

/// <summary>A mode controller closed a scoring round. Nothing handles it yet. Immediate: delivered when fired.</summary>
public sealed class DanceSelfScoreChangeEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>This client's running score.</summary>
    public int Score { get; private set; }

    /// <summary>The mode controller's total note score.</summary>
    public int TotalScore { get; private set; }

    /// <summary>The current round number.</summary>
    public int Round { get; private set; }

    public static DanceSelfScoreChangeEventArgs Create(int score, int totalScore, int round)
    {
        var e = ReferencePool.Acquire<DanceSelfScoreChangeEventArgs>();
        e.Score = score;
        e.TotalScore = totalScore;
        e.Round = round;
        return e;
    }

    public override void Clear()
    {
        Score = 0;
        TotalScore = 0;
        Round = 0;
    }
}
