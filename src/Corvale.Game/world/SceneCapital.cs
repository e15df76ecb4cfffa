using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.World;

/// <summary>The capital "Atlas_01", where every logged-in player walks.</summary>
public sealed class SceneCapital(SceneParam param, SceneModule module) : SceneBase(param, module)
{
    // The capital's windows (joystick, HUD, main) open from the screens when they exist; the scene does not wait for them.
    // The scene action window opens here (its window flag, so the world names no screen).
    protected override void LoadOther()
    {
        // Only where the UI runs (a scene shown by a test or a bench has no windows).
        if (AppInterface.UIModule is not null)
        {
            Ui.UIManager.ShowUISync(Ui.UIFlag.ui_scene_common, null);
        }
        isLoadOtherComplete = true;
    }
}
