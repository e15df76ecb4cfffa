namespace Corvale.Game.Kernel.Events;

/// <summary>Shows a tip. Immediate: delivered when fired.</summary>
public sealed class ShowMessageTipsEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The localised text to show.</summary>
    public string Content { get; private set; } = "";

    public static ShowMessageTipsEventArgs Create(string content)
    {
        var e = ReferencePool.Acquire<ShowMessageTipsEventArgs>();
        e.Content = content;
        return e;
    }

    public override void Clear()
    {
        Content = "";
    }
}
