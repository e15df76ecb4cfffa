namespace Corvale.Game.Kernel;

/// <summary>The event bus module. Events without handlers are dropped; an id may have many handlers, each once.</summary>
public sealed class EventModule : IModule, IEventModule
{
    private EventPool<GameEventArgs>? eventPool;

    private EventPool<GameEventArgs> Pool =>
        eventPool ?? throw new InvalidOperationException("The event module has not been started.");

    /// <summary>Queued events waiting for the next update.</summary>
    public int EventCount => Pool.EventCount;

    public int Count(int id) => Pool.Count(id);

    public void Start() =>
        eventPool = new EventPool<GameEventArgs>(EventPoolMode.AllowNoHandler | EventPoolMode.AllowMultiHandler);

    /// <summary>Delivers every queued event.</summary>
    public void Update() => Pool.Update();

    public void LateUpdate()
    {
    }

    public void Shutdown() => Pool.Shutdown();

    public void Subscribe(int id, EventHandler<GameEventArgs> handler) => Pool.Subscribe(id, handler);

    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler) => Pool.Unsubscribe(id, handler);

    public void SetDefaultHandler(EventHandler<GameEventArgs>? handler) => Pool.SetDefaultHandler(handler);

    public void Fire(object? sender, GameEventArgs e) => Pool.Fire(sender, e);

    public void FireNow(object? sender, GameEventArgs e) => Pool.FireNow(sender, e);
}
