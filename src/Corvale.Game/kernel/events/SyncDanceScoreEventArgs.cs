namespace Corvale.Game.Kernel.Events;

/// <summary>A dancer's round score arrived. Queued: delivered at the next event-module update.</summary>
public sealed class SyncDanceScoreEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The dancer.</summary>
    public uint RoleID { get; private set; }

    /// <summary>The round that dancer has reached.</summary>
    public ushort Round { get; private set; }

    /// <summary>The score the server reports for that dancer.</summary>
    public int Score { get; private set; }

    public static SyncDanceScoreEventArgs Create(uint roleID, int score, ushort round)
    {
        var e = ReferencePool.Acquire<SyncDanceScoreEventArgs>();
        e.RoleID = roleID;
        e.Round = round;
        e.Score = score;
        return e;
    }

    public override void Clear()
    {
        RoleID = 0;
        Round = 0;
        Score = 0;
    }
}
