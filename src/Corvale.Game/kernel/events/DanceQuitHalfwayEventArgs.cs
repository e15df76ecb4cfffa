namespace Corvale.Game.Kernel.Events;

/// <summary>A dancer left the running dance. Immediate: delivered when fired.</summary>
public sealed class DanceQuitHalfwayEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The dancer who left.</summary>
    public uint RoleID { get; private set; }

    public static DanceQuitHalfwayEventArgs Create(uint roleID)
    {
        var e = ReferencePool.Acquire<DanceQuitHalfwayEventArgs>();
        e.RoleID = roleID;
        return e;
    }

    public override void Clear()
    {
        RoleID = 0;
    }
}
