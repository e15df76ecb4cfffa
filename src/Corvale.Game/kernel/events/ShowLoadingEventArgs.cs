namespace Corvale.Game.Kernel.Events;

/// <summary>Shows or hides the loading window. Immediate: delivered when fired.</summary>
public sealed class ShowLoadingEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>Show or hide the loading window.</summary>
    public bool IsShow { get; private set; }

    /// <summary>The window closes by itself when its progress bar finishes.</summary>
    public bool AutoClose { get; private set; } = true;

    /// <summary>Progress in percent, 0 to 100.</summary>
    public float Rate { get; private set; }

    /// <summary>The line under the bar; empty shows the window's default text.</summary>
    public string Content { get; private set; } = "";

    public static ShowLoadingEventArgs Create(bool isShow, float rate, bool autoClose, string content)
    {
        var e = ReferencePool.Acquire<ShowLoadingEventArgs>();
        e.IsShow = isShow;
        e.Rate = rate;
        e.AutoClose = autoClose;
        e.Content = content;
        return e;
    }

    public override void Clear()
    {
        IsShow = false;
        AutoClose = true;
        Rate = 0;
        Content = "";
    }
}
