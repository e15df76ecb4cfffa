/*
 * Shows one assistant slot, either filled with a friend's head pictures or empty with the add
 * sign, and reports clicks with the role id and the slot's index. Rest fills or empties the slot
 * and remembers the role in nowRoleID, so repeated calls for the same role do not reload the
 * pictures.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>An assistant slot of a camp song: the friend's head pictures, or the add sign while empty.</summary>
public sealed partial class UI_Cell_AssistedRole : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_AssistedRole>("UI_Cell_AssistedRole")
            .Int("index", c => c.index, (c, v) => c.index = v);

    public interface IHandler
    {
        void OnChooseAssistedRole(uint roleId, int index);
    }

    [Link] public UiTexture? txHeadFrame { get; private set; }
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public SceneObject? addObj { get; private set; }
    public int index;
    public IHandler? handler;
    public ImageAssetItem? headFrameAsset;
    public ImageAssetItem? iconAsset;
    public uint nowRoleID;

    public void Rest(uint roleID, IHandler handler, CampFriend? friend)
    {
        // Taken over before the early return, so a new handler gets the clicks even when the role
        // is unchanged.
        this.handler = handler;
        // nowRoleID starts at 0, so a first call with role 0 returns here and the objects keep the
        // state the layout gave them.
        if (roleID == nowRoleID)
        {
            return;
        }

        Release();
        var filled = roleID != 0;
        txHeadFrame?.SceneObject.SetActive(filled);
        txIcon?.SceneObject.SetActive(filled);
        addObj?.SetActive(!filled);
        if (filled && friend is not null)
        {
            headFrameAsset = UIImages.Load(txHeadFrame, "ItemIcon/", Utility.GetHeadFrameName(friend.HeadFrame));
            // A photo id of 0 means none is loaded; iconAsset then stays empty after the Release
            // above.
            if (friend.HeadPhoto != 0)
            {
                iconAsset = UIImages.Load(txIcon, "HeadIcon/", Config_t_head_icon.Instance?.GetIconName(friend.HeadPhoto) ?? "");
            }
        }

        nowRoleID = roleID;
    }

    /// <summary>
    /// Bound once; handler, nowRoleID and index are read at the click. An empty slot reports role
    /// 0.
    /// </summary>
    protected override void Awake() => MessageBoxOverlay.Bind(SceneObject, () => handler?.OnChooseAssistedRole(nowRoleID, index));

    protected override void OnDestroy() => Release();

    private void Release()
    {
        UIImages.Release(ref headFrameAsset, txHeadFrame);
        UIImages.Release(ref iconAsset, txIcon);
    }
}
