namespace Corvale.Game.Ui;

/// <summary>
/// The UI service: the UI camera found at start, the name plates, and the profile opener. The preview-model
/// manager's slot is the world's (<c>UIModulePlayerManager</c>), which owns its interface.
/// </summary>
public interface IUIModule
{
    UiCamera? CurrentUICamera { get; }

    /// <summary>The name plates of the scene players and dancers; none where the module keeps no plates.</summary>
    UIBillboardManager? BillboardManager => null;

    /// <summary>Opens the own profile (for <paramref name="isSelf"/> or the own role id) or another player's; role 0 opens nothing.</summary>
    void ShowPlayerInfoUI(uint roleID, bool isSelf)
    {
    }
}
