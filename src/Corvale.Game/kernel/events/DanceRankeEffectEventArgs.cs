using System.Numerics;

namespace Corvale.Game.Kernel.Events;

/// <summary>Asks for a judgement sprite. Immediate: delivered when fired.</summary>
public sealed class DanceRankeEffectEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The judgement to show.</summary>
    public eNoteJudgeLevel Level { get; private set; }

    /// <summary>World position of the sprite.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>The node a new sprite goes under, or null for the receiver's own node.</summary>
    public SceneObject? Parent { get; private set; }

    public static DanceRankeEffectEventArgs Create(eNoteJudgeLevel level, Vector3 position, SceneObject? parent)
    {
        var e = ReferencePool.Acquire<DanceRankeEffectEventArgs>();
        e.Level = level;
        e.Position = position;
        e.Parent = parent;
        return e;
    }

    public override void Clear()
    {
        Level = default;
        Position = default;
        Parent = null;
    }
}
