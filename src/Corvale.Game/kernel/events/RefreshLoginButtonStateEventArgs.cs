namespace Corvale.Game.Kernel.Events;

/// <summary>Shows or hides the login button. Nothing fires it yet; handlers may already subscribe.</summary>
public sealed class RefreshLoginButtonStateEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>Show or hide the button.</summary>
    public bool IsShow { get; private set; }

    public static RefreshLoginButtonStateEventArgs Create(bool isShow)
    {
        var e = ReferencePool.Acquire<RefreshLoginButtonStateEventArgs>();
        e.IsShow = isShow;
        return e;
    }

    public override void Clear()
    {
        IsShow = false;
    }
}
