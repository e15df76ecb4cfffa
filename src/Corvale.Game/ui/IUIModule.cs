namespace Corvale.Game.Ui;

/// <summary>The UI service: the UI camera found at start. The preview-model and billboard managers and the profile opener join it with their screens.</summary>
public interface IUIModule
{
    UiCamera? CurrentUICamera { get; }

    /// <summary>The name plates of the scene players and dancers; none where the module keeps no plates.</summary>
    UIBillboardManager? BillboardManager => null;
}
