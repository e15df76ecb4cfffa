using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>A head frame of the head editor (0: the default frame), with the worn mark on the one chosen; a click chooses it.</summary>
public sealed partial class UI_Cell_ChangeHeadFrame : Behaviour, ILayoutBound
{
    public interface IHandler
    {
        void OnSelectFrame(uint id);
    }

    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public SceneObject? wearing { get; private set; }

    private readonly HeadPictures pictures = new();
    private IHandler? handler;

    public uint itemID { get; private set; }

    protected override void Awake() => MessageBoxOverlay.Bind(SceneObject, () => handler?.OnSelectFrame(itemID));

    public void Set(uint id, IHandler owner, uint wearingID)
    {
        SceneObject.SetActive(true);
        (handler, itemID) = (owner, id);
        pictures.ShowFrame(txIcon, id);
        RefreshWearing(wearingID);
    }

    public void RefreshWearing(uint wearingID) => wearing?.SetActive(itemID == wearingID);

    protected override void OnDestroy() => pictures.Release(txIcon, null);
}
