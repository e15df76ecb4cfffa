namespace Corvale.Game.Kernel.Events;

/// <summary>The combo level differs from the last one announced. Immediate: delivered when fired.</summary>
public sealed class DanceComboLevelChangeEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The combo level reached.</summary>
    public int ComboLevel { get; private set; }

    public static DanceComboLevelChangeEventArgs Create(int comboLevel)
    {
        var e = ReferencePool.Acquire<DanceComboLevelChangeEventArgs>();
        e.ComboLevel = comboLevel;
        return e;
    }

    public override void Clear()
    {
        ComboLevel = 0;
    }
}
