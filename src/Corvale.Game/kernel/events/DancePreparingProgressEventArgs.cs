namespace Corvale.Game.Kernel.Events;

/// <summary>A dancer's loading progress. Nothing handles it yet. Immediate: delivered when fired.</summary>
public sealed class DancePreparingProgressEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The dancer.</summary>
    public uint RoleID { get; private set; }

    /// <summary>The dancer's loading progress in percent.</summary>
    public byte Rate { get; private set; }

    public static DancePreparingProgressEventArgs Create(uint roleID, byte rate)
    {
        var e = ReferencePool.Acquire<DancePreparingProgressEventArgs>();
        e.RoleID = roleID;
        e.Rate = rate;
        return e;
    }

    public override void Clear()
    {
        RoleID = 0;
        Rate = 0;
    }
}
