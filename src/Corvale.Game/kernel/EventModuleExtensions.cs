namespace Corvale.Game.Kernel;

/// <summary>Unsubscribing what a window subscribed, if it did.</summary>
public static class EventModuleExtensions
{
    public static void Off(this IEventModule bus, int id, EventHandler<GameEventArgs>? handler)
    {
        if (handler is not null)
        {
            bus.Unsubscribe(id, handler);
        }
    }
}
