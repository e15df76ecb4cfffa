using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>A bubble was hit; asks for its burst effect. Immediate: delivered when fired.</summary>
public sealed class BubbleShowBoomEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The burst kind.</summary>
    public BubbleNoteUIPool.eBoomEffectType EffectType { get; private set; }

    /// <summary>Local x of the effect in the note layer.</summary>
    public float PosX { get; private set; }

    /// <summary>Local y of the effect in the note layer.</summary>
    public float PosY { get; private set; }

    public static BubbleShowBoomEventArgs Create(BubbleNoteUIPool.eBoomEffectType type, float x, float y)
    {
        var e = ReferencePool.Acquire<BubbleShowBoomEventArgs>();
        e.EffectType = type;
        e.PosX = x;
        e.PosY = y;
        return e;
    }

    public override void Clear()
    {
        EffectType = default;
        PosX = 0f;
        PosY = 0f;
    }
}
