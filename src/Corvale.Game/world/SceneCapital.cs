using Corvale.Game.Kernel;

namespace Corvale.Game.World;

/// <summary>The capital "Atlas_01", where every logged-in player walks.</summary>
public sealed class SceneCapital(SceneParam param, SceneModule module) : SceneBase(param, module)
{
    // The capital's windows (joystick, HUD, main) open from the screens when they exist; the scene does not wait for them.
    protected override void LoadOther() => isLoadOtherComplete = true;
}
