using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.World;

/// <summary>The capital "Atlas_01", where every logged-in player walks.</summary>
public sealed class SceneCapital(SceneParam param, SceneModule module) : SceneBase(param, module)
{
    // The capital's HUD and main window open from the screens when they exist; the scene does not wait for them.
    // The scene action window and the joystick window open here (by their window flags, so the world names no screen).
    protected override void LoadOther()
    {
        // Only where the UI runs (a scene shown by a test or a bench has no windows).
        if (AppInterface.UIModule is not null)
        {
            Ui.UIManager.ShowUISync(Ui.UIFlag.ui_scene_common, null);
            Ui.UIManager.ShowUISync(Ui.UIFlag.ui_joystick, null);
        }
        isLoadOtherComplete = true;
    }
}
