namespace Corvale.Game.Kernel.Events;

/// <summary>Opens or closes a wait of the wait mask. Immediate: delivered when fired.</summary>
public sealed class ShowMessageWaitEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>True opens one more wait.</summary>
    public bool IsShow { get; private set; }

    /// <summary>With IsShow false, closes all waits at once instead of one.</summary>
    public bool HideImmediate { get; private set; }

    public static ShowMessageWaitEventArgs Create(bool isShow, bool hideImmediate)
    {
        var e = ReferencePool.Acquire<ShowMessageWaitEventArgs>();
        e.IsShow = isShow;
        e.HideImmediate = hideImmediate;
        return e;
    }

    public override void Clear()
    {
        IsShow = false;
        HideImmediate = false;
    }
}
