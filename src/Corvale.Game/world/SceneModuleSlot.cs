/*
 * Holds the module behind AppInterface.SceneModule; the slot is null until assigned, despite its
 * non-nullable type, and the registered callback empties it again.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.World;

/// <summary>The <see cref="AppInterface"/> slot of the scene module.</summary>
public static class SceneModuleSlot
{
    private static ISceneModule module = null!;

    static SceneModuleSlot() => AppInterface.RegisterSlot(() => module = null!);

    extension(AppInterface)
    {
        public static ISceneModule SceneModule
        {
            get => module;
            set => module = value;
        }
    }
}
