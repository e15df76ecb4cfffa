namespace Corvale.Game.Kernel;

/// <summary>
/// Where every module is reached. The event module lives here; each other module's slot is declared by the room
/// that owns its interface, as a static extension of this class (<c>AppInterface.NetworkModule</c> comes with
/// <c>using Corvale.Game.Net;</c>), so reaching a module shows as an edge to its room. The slots only hold
/// references: the start-up owns the modules. Nothing is cleared for the whole run, except when the process
/// state is reset (<see cref="ResettableState"/>): then every slot forgets its module.
/// </summary>
public static class AppInterface
{
    public static IEventModule EventModule = null!;

    static AppInterface() => ResettableState.Register(static () => EventModule = null!);

    /// <summary>A room's slot registers how to forget its module, with the process's resettable state.</summary>
    public static void RegisterSlot(Action forget) => ResettableState.Register(forget);
}
