namespace Corvale.Game.Kernel.Events;

/// <summary>Asks the message box to show. Queued: delivered at the next event-module update.</summary>
public sealed class ShowMessageBoxEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The box kind.</summary>
    public MsgBoxType BoxType { get; private set; }

    /// <summary>The title; empty shows the box's default title.</summary>
    public string Tips { get; private set; } = "";

    /// <summary>The message.</summary>
    public string Content { get; private set; } = "";

    /// <summary>Run when the user confirms, or null.</summary>
    public Action? OK { get; private set; }

    /// <summary>Run when the user cancels, or null.</summary>
    public Action? Cancel { get; private set; }

    public static ShowMessageBoxEventArgs Create(MsgBoxType boxType, string tips, string content, Action? oK, Action? cancel)
    {
        var e = ReferencePool.Acquire<ShowMessageBoxEventArgs>();
        e.BoxType = boxType;
        e.Tips = tips;
        e.Content = content;
        e.OK = oK;
        e.Cancel = cancel;
        return e;
    }

    public override void Clear()
    {
        BoxType = 0;
        Tips = "";
        Content = "";
        OK = null;
        Cancel = null;
    }
}
