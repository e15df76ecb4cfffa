/*
 * Carries the role's new level to handlers in a pooled object: Create acquires an instance and
 * fills it, and Clear resets the level.
 */
namespace Corvale.Game.Kernel.Events;

/// <summary>The role's level changed. Immediate: delivered when fired.</summary>
public sealed class Analysers_OnRoleLevelUpEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The new level.</summary>
    public int RoleLevel { get; private set; }

    public static Analysers_OnRoleLevelUpEventArgs Create(int roleLevel)
    {
        var e = ReferencePool.Acquire<Analysers_OnRoleLevelUpEventArgs>();
        e.RoleLevel = roleLevel;
        return e;
    }

    public override void Clear()
    {
        // Without this reset a reused instance would still hold the previous level.
        RoleLevel = 0;
    }
}
