namespace Corvale.Game.Kernel.Events;

/// <summary>The server asks for a new role: the account has none. Immediate: delivered when fired.</summary>
public sealed class RequireCreateRoleResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static RequireCreateRoleResEventArgs Create()
    {
        var e = ReferencePool.Acquire<RequireCreateRoleResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
