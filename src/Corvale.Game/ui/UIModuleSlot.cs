/*
 * Keeps the current UI module in a static field behind an AppInterface extension property; the
 * registered slot callback sets it to null.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Ui;

/// <summary>The <see cref="AppInterface"/> slot of the UI module.</summary>
public static class UIModuleSlot
{
    private static IUIModule module = null!;

    static UIModuleSlot() => AppInterface.RegisterSlot(() => module = null!);

    extension(AppInterface)
    {
        public static IUIModule UIModule
        {
            get => module;
            set => module = value;
        }
    }
}
