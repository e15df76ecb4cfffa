namespace Corvale.Game.Kernel.Events;

/// <summary>The login window changes state. Immediate: delivered when fired.</summary>
public sealed class ChangeLoginStateEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The login window state: Main 0, NoCount 1, ChangeServer 2, Regist 3, ChangeCount 4.</summary>
    public byte LoginState { get; private set; }

    public static ChangeLoginStateEventArgs Create(byte loginState)
    {
        var e = ReferencePool.Acquire<ChangeLoginStateEventArgs>();
        e.LoginState = loginState;
        return e;
    }

    public override void Clear()
    {
        LoginState = 0;
    }
}
