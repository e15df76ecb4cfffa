namespace Corvale.Game.Kernel;

/// <summary>
/// Where every module is reached. The event module lives here; each other module's slot is declared by the room
/// that owns its interface, as a static extension of this class (<c>AppInterface.NetworkModule</c> comes with
/// <c>using Corvale.Game.Net;</c>), so reaching a module shows as an edge to its room. The slots only hold
/// references: the start-up owns the modules. Nothing is cleared for the whole run.
/// </summary>
public static class AppInterface
{
    private static readonly List<Action> slotResets = [];

    public static IEventModule EventModule = null!;

    /// <summary>A room's slot registers how to forget its module, so tests start from an empty registry.</summary>
    public static void RegisterSlot(Action forget)
    {
        lock (slotResets)
        {
            slotResets.Add(forget);
        }
    }

    /// <summary>Forgets every module, so each test starts from an empty registry.</summary>
    internal static void ResetForTests()
    {
        EventModule = null!;
        lock (slotResets)
        {
            foreach (var forget in slotResets)
            {
                forget();
            }
        }
    }
}
