/*
 * Keeps the network module in one static field, reached as a static property of AppInterface and
 * set back to null by the registered callback.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Net;

/// <summary>The <see cref="AppInterface"/> slot of the network module.</summary>
public static class NetworkModuleSlot
{
    private static INetworkModule module = null!;

    static NetworkModuleSlot() => AppInterface.RegisterSlot(() => module = null!);

    extension(AppInterface)
    {
        public static INetworkModule NetworkModule
        {
            get => module;
            set => module = value;
        }
    }
}
