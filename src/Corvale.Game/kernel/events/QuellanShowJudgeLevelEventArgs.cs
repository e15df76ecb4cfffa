namespace Corvale.Game.Kernel.Events;

/// <summary>An arrow group was judged. Immediate: delivered when fired.</summary>
public sealed class QuellanShowJudgeLevelEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The group's judged level.</summary>
    public eNoteJudgeLevel Level { get; private set; }

    /// <summary>Perfect groups in a row including this one; 0 after any other level.</summary>
    public ushort ComboNumb { get; private set; }

    public static QuellanShowJudgeLevelEventArgs Create(eNoteJudgeLevel level, ushort numb)
    {
        var e = ReferencePool.Acquire<QuellanShowJudgeLevelEventArgs>();
        e.Level = level;
        e.ComboNumb = numb;
        return e;
    }

    public override void Clear()
    {
        Level = default;
        ComboNumb = 0;
    }
}
