namespace Corvale.Game.Kernel.Events;

/// <summary>
/// Asks for a dance caption. The challenge caption is queued by the mode controllers (delivered at the next
/// event-module update); the result captions are immediate (delivered when fired).
/// </summary>
public sealed class ShowDanceFontEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The result and challenge captions.</summary>
    public enum eDanceFontType
    {
        None = 0,
        AllPerfect = 1,
        AllCombo = 2,
        Complete = 3,
        SuperChallenge = 4,
    }

    /// <summary>The caption to show.</summary>
    public eDanceFontType FontType { get; private set; }

    public static ShowDanceFontEventArgs Create(eDanceFontType fontType)
    {
        var e = ReferencePool.Acquire<ShowDanceFontEventArgs>();
        e.FontType = fontType;
        return e;
    }

    public override void Clear()
    {
        FontType = eDanceFontType.None;
    }
}
