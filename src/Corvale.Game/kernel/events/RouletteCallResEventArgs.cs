using Corvale.Game.Net.Messages;

namespace Corvale.Game.Kernel.Events;

/// <summary>A roulette draw went through. Immediate: delivered when fired.</summary>
public sealed class RouletteCallResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The reply as received. Owned by the publisher.</summary>
    public GameMsg_S2C_LuckClub_RouletteCallRes? Msg { get; private set; }

    public static RouletteCallResEventArgs Create(GameMsg_S2C_LuckClub_RouletteCallRes? msg)
    {
        var e = ReferencePool.Acquire<RouletteCallResEventArgs>();
        e.Msg = msg;
        return e;
    }

    public override void Clear()
    {
        Msg = null;
    }
}
