using Corvale.Game.Kernel;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>Unsubscribing what a room window subscribed, if it did.</summary>
internal static class RoomWindowEvents
{
    public static void Off(this IEventModule bus, int id, EventHandler<GameEventArgs>? handler)
    {
        if (handler is not null)
        {
            bus.Unsubscribe(id, handler);
        }
    }
}
