/*
 * Set fills the cell from one icon row and keeps its id and handler; the click bound in Awake
 * reads both when it fires, so a refilled cell reports its new icon.
 */
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>A head icon of the head editor, with the worn mark on the one chosen; a click chooses it.</summary>
public sealed partial class UI_Cell_ChangePhoto : Behaviour, ILayoutBound
{
    public interface IHandler
    {
        void OnSelectPhotoIcon(byte id);
    }

    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public SceneObject? wearing { get; private set; }

    private readonly HeadPictures pictures = new();
    private IHandler? handler;

    public byte itemID { get; private set; }

    protected override void Awake() => MessageBoxOverlay.Bind(SceneObject, () => handler?.OnSelectPhotoIcon(itemID));

    public void Set(Item_t_head_icon config, IHandler owner, uint wearingID)
    {
        SceneObject.SetActive(true);
        (handler, itemID) = (owner, config.f_ID);
        pictures.ShowPhoto(txIcon, config.f_ID);
        // Comes after itemID is assigned, because the mark is decided by comparing against it;
        // earlier, the cell would be judged by the icon it held before.
        RefreshWearing(wearingID);
    }

    public void RefreshWearing(uint wearingID) => wearing?.SetActive(itemID == (byte)wearingID);

    protected override void OnDestroy() => pictures.ShowPhoto(txIcon, 0);
}
