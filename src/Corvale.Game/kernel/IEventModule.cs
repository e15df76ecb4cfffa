namespace Corvale.Game.Kernel;

/// <summary>The event bus as modules, managers and windows see it.</summary>
public interface IEventModule
{
    void Subscribe(int id, EventHandler<GameEventArgs> handler);

    void Unsubscribe(int id, EventHandler<GameEventArgs> handler);

    void SetDefaultHandler(EventHandler<GameEventArgs>? handler);

    /// <summary>Queues the event for the next event-module update (the start of the next frame).</summary>
    void Fire(object? sender, GameEventArgs e);

    /// <summary>Delivers the event to every handler before returning.</summary>
    void FireNow(object? sender, GameEventArgs e);
}
