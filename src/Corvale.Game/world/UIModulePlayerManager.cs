using Corvale.Game.Ui;

namespace Corvale.Game.World;

/// <summary>The UI module's slot of the preview-model manager, declared here with its interface: the studio of window previews.</summary>
public static class UIModulePlayerManager
{
    extension(IUIModule? module)
    {
        /// <summary>The preview-model manager; made with the studio when it is first asked for.</summary>
        public IUIPlayerManager PlayerManager => UIPlayerManager.CuurUIPlayerManager;
    }
}
