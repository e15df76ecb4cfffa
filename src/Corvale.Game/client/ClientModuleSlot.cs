using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>The <see cref="AppInterface"/> slot of the client state module.</summary>
public static class ClientModuleSlot
{
    private static IClientModule module = null!;

    static ClientModuleSlot() => AppInterface.RegisterSlot(() => module = null!);

    extension(AppInterface)
    {
        public static IClientModule ClientModule
        {
            get => module;
            set => module = value;
        }

        /// <summary>The managers' hub, or null before the client module started.</summary>
        public static ClientSystemManager? ClientHub => (module as ClientModule)?.Hub;
    }
}
