using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>Fires the dance's events on the application bus; without a bus (a bench) the pooled args go back at once.</summary>
internal static class DanceEvents
{
    public static void Now(object? sender, GameEventArgs e)
    {
        if (AppInterface.EventModule is { } bus)
        {
            bus.FireNow(sender, e);
        }
        else
        {
            ReferencePool.Release(e);
        }
    }

    public static void Queued(object? sender, GameEventArgs e)
    {
        if (AppInterface.EventModule is { } bus)
        {
            bus.Fire(sender, e);
        }
        else
        {
            ReferencePool.Release(e);
        }
    }
}
