using Corvale.Game.Net.Messages;

namespace Corvale.Game.Kernel.Events;

/// <summary>The roulette-info reply arrived. Immediate: delivered when fired.</summary>
public sealed class GetRouletteInfoResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The reply as received. Owned by the publisher.</summary>
    public GameMsg_S2C_LuckClub_GetRouletteInfo? Msg { get; private set; }

    public static GetRouletteInfoResEventArgs Create(GameMsg_S2C_LuckClub_GetRouletteInfo? msg)
    {
        var e = ReferencePool.Acquire<GetRouletteInfoResEventArgs>();
        e.Msg = msg;
        return e;
    }

    public override void Clear()
    {
        Msg = null;
    }
}
