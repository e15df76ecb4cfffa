/*
 * Declares a static extension property on AppInterface that reads and writes one private field.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.App;

/// <summary>The <see cref="AppInterface"/> slot of the other module.</summary>
public static class OtherModuleSlot
{
    private static IOtherModule module = null!;

    /// <summary>
    /// Runs before the field's first use, so the reset callback is registered before a module is
    /// stored.
    /// </summary>
    static OtherModuleSlot() => AppInterface.RegisterSlot(() => module = null!);

    extension(AppInterface)
    {
        public static IOtherModule OtherModule
        {
            get => module;
            set => module = value;
        }
    }
}
