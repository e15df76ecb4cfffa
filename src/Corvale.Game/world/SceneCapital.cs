using System.Collections;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.World;

/// <summary>The capital "Atlas_01", where every logged-in player walks.</summary>
public sealed class SceneCapital(SceneParam param, SceneModule module) : SceneBase(param, module)
{
    // The capital's windows open by their window flags, so the world names no screen: the HUD templates, then the
    // main window that hosts them, then the scene action window and the joystick window.
    protected override void LoadOther()
    {
        // Only where the UI runs (a scene shown by a test or a bench has no windows).
        if (AppInterface.UIModule is null)
        {
            isLoadOtherComplete = true;
            return;
        }

        AppRoutineHost.Host.StartRoutine(OpenWindows());
    }

    private IEnumerator OpenWindows()
    {
        if (AppInterface.ClientHub is { } hub)
        {
            var templates = hub.CHUD.LoadAsset();
            while (templates.MoveNext())
            {
                yield return null;
            }

            var main = UIManager.ShowUIAsync(UIFlag.ui_main, null, UIFlag.none);
            while (main.MoveNext())
            {
                yield return null;
            }
        }

        if (!IsDestroyed)
        {
            UIManager.ShowUISync(UIFlag.ui_scene_common, null);
            UIManager.ShowUISync(UIFlag.ui_joystick, null);
        }

        isLoadOtherComplete = true;
    }
}
