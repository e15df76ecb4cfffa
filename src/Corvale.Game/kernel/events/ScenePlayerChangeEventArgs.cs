namespace Corvale.Game.Kernel.Events;

/// <summary>A player entered or left the room. Queued: delivered at the next event-module update.</summary>
public sealed class ScenePlayerChangeEventArgs : GameEventArgs
{
    public static readonly int EventID = EventIdSource.Next();

    public override int Id => EventID;

    /// <summary>The player.</summary>
    public uint RoleID { get; private set; }

    /// <summary>True when the player entered, false when it left.</summary>
    public bool IsEnter { get; private set; }

    public static ScenePlayerChangeEventArgs Create(uint roleID, bool isEnter)
    {
        var e = ReferencePool.Acquire<ScenePlayerChangeEventArgs>();
        e.RoleID = roleID;
        e.IsEnter = isEnter;
        return e;
    }

    public override void Clear()
    {
        RoleID = 0;
        IsEnter = false;
    }
}
