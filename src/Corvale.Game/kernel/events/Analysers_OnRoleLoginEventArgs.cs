/*
 * Signals the role's entry with a pooled object that has no data, so Create only acquires an
 * instance and Clear has nothing to reset.
 */
namespace Corvale.Game.Kernel.Events;

/// <summary>The role entered the game. Immediate: delivered when fired.</summary>
public sealed class Analysers_OnRoleLoginEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static Analysers_OnRoleLoginEventArgs Create()
    {
        var e = ReferencePool.Acquire<Analysers_OnRoleLoginEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
