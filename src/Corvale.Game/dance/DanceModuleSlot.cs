/*
 * Backs AppInterface.DanceModule with one static field.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>The <see cref="AppInterface"/> slot of the dance module.</summary>
public static class DanceModuleSlot
{
    private static IDanceModule module = null!;

    /// <summary>
    /// Runs before the first access, so the callback that clears the field is registered before a
    /// module is stored.
    /// </summary>
    static DanceModuleSlot() => AppInterface.RegisterSlot(() => module = null!);

    extension(AppInterface)
    {
        public static IDanceModule DanceModule
        {
            get => module;
            set => module = value;
        }
    }
}
