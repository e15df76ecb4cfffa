/*
 * Shows one friend who can be picked as assistant and reports a click to the IHandler with the
 * friend's role id. Show stores the id and handler that the click bound in Awake reads, so one
 * cell can be filled again for another friend. Hide clears the handler and gives back both
 * pictures, and a later Show loads them anew.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>A friend offered as assistant: head pictures, name, level and the bonus; a click chooses them.</summary>
public sealed partial class UI_Cell_InviteAssisted : Behaviour, ILayoutBound
{
    public const string FriendKey = "好友";
    public const string ScoreKey = "分数 +%{0}";

    public interface IHandler
    {
        void OnChooseRole(uint id);
    }

    [Link] public UiTexture? txHeadFrame { get; private set; }
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? lblName { get; private set; }
    [Link] public UiLabel? lblRoleType { get; private set; }
    [Link] public UiLabel? lblLevel { get; private set; }
    [Link] public UiLabel? lblScore { get; private set; }
    public uint id;
    public IHandler? wndHandler;
    public ImageAssetItem? headFrameAsset;
    public ImageAssetItem? iconAsset;

    public void Show(CampFriend friend, IHandler handler)
    {
        id = friend.RoleID;
        wndHandler = handler;
        // Runs before the loads because a friend without a photo loads none; the previous friend's
        // photo would otherwise stay held in iconAsset.
        Release();
        SceneObject.SetActive(true);
        UIPanelBase.SetPlayerText(lblName, friend.Name);
        if (lblRoleType is not null)
        {
            lblRoleType.Text = Localization.Get(FriendKey);
        }

        if (lblLevel is not null)
        {
            lblLevel.Text = Utility.Text.FormatLv(friend.Level);
        }

        if (lblScore is not null)
        {
            // The text comes from the localization table under ScoreKey; if that returns the key
            // itself, the label reads "分数 +%2".
            lblScore.Text = Utility.Text.Format(Localization.Get(ScoreKey), 2);
        }

        headFrameAsset = UIImages.Load(txHeadFrame, "ItemIcon/", Utility.GetHeadFrameName(friend.HeadFrame));
        if (friend.HeadPhoto != 0)
        {
            iconAsset = UIImages.Load(txIcon, "HeadIcon/", Config_t_head_icon.Instance?.GetIconName(friend.HeadPhoto) ?? "");
        }
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        // With no handler the bound click does nothing, and the hidden cell no longer keeps its
        // window referenced.
        wndHandler = null;
        Release();
    }

    /// <summary>
    /// Reads wndHandler and id at the click, not at binding, so it follows the latest Show.
    /// </summary>
    protected override void Awake() => MessageBoxOverlay.Bind(SceneObject, () => wndHandler?.OnChooseRole(id));

    protected override void OnDestroy() => Release();

    private void Release()
    {
        UIImages.Release(ref headFrameAsset, txHeadFrame);
        UIImages.Release(ref iconAsset, txIcon);
    }
}
