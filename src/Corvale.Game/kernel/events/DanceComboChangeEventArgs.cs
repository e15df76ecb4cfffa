namespace Corvale.Game.Kernel.Events;

/// <summary>The combo count changed after a judged note or hold step. Immediate: delivered when fired.</summary>
public sealed class DanceComboChangeEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The current combo count; 0 after a miss.</summary>
    public uint Combo { get; private set; }

    /// <summary>The combo score factor: the configured percentage divided by 100.</summary>
    public float ComboRatio { get; private set; }

    public static DanceComboChangeEventArgs Create(uint combo, float comboRatio)
    {
        var e = ReferencePool.Acquire<DanceComboChangeEventArgs>();
        e.Combo = combo;
        e.ComboRatio = comboRatio;
        return e;
    }

    public override void Clear()
    {
        Combo = 0;
        ComboRatio = 0f;
    }
}
