namespace Corvale.Game.Kernel.Events;

/// <summary>The role entered the game, or its creation failed. Immediate: delivered when fired.</summary>
public sealed class CreateRoleResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>0 when the role entered the game, else the server's failure code.</summary>
    public uint Code { get; private set; }

    public static CreateRoleResEventArgs Create(uint code)
    {
        var e = ReferencePool.Acquire<CreateRoleResEventArgs>();
        e.Code = code;
        return e;
    }

    public override void Clear()
    {
        Code = 0;
    }
}
