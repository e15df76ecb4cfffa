namespace Corvale.Game.Kernel.Events;

/// <summary>The server answered an account creation. Immediate: delivered when fired.</summary>
public sealed class CreateAccountResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The account was created (result code 0).</summary>
    public bool IsCreateSuc { get; private set; }

    /// <summary>The result code in decimal, a localisation key.</summary>
    public string StrError { get; private set; } = "";

    public static CreateAccountResEventArgs Create(bool isCreateSuc, string strError)
    {
        var e = ReferencePool.Acquire<CreateAccountResEventArgs>();
        e.IsCreateSuc = isCreateSuc;
        e.StrError = strError;
        return e;
    }

    public override void Clear()
    {
        IsCreateSuc = false;
        StrError = "";
    }
}
