/*
 * Fills and clears one ranking entry from a player's base info and a draw time. ShowUI may be
 * called again on the same entry: it releases the previous head and frame images, loads the new
 * ones, sets the texts and activates the object last. HideUI deactivates the object and then
 * releases the images, so a hidden entry holds none.
 */
using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One entry of the roulette's ranking: the player's head and frame, name, sex, VIP badge and the day of the draw.</summary>
public sealed partial class UI_TurnRankCtrl : Behaviour, ILayoutBound
{
    [Link] public UiTexture? txHeadIcon { get; private set; }
    [Link] public UiTexture? txHeadFrame { get; private set; }
    [Link] public UiLabel? labRoleName { get; private set; }
    [Link] public UiLabel? labVipLevel { get; private set; }
    [Link] public UiLabel? labTime { get; private set; }
    [Link] public UiSprite? spriteSex { get; private set; }
    private readonly WindowImage headIconAsset = new();
    private readonly WindowImage headFrameAsset = new();

    /// <summary>A server time as the ranking writes it: year.month.day in the server's zone.</summary>
    public static string TimeText(uint time)
    {
        var date = Utility.ConvertTime.ConvertIntDateTime((double)time);
        // Zero-padded and independent of the device's culture: 7 March 2024 gives "2024.03.07".
        return string.Format(CultureInfo.InvariantCulture, "{0:D4}.{1:D2}.{2:D2}", date.Year, date.Month, date.Day);
    }

    public void ShowUI(PlayerBaseInfo playerInfo, uint time)
    {
        // Releases the images of the player shown before, as an entry can be filled again without
        // HideUI in between.
        CleanTx();
        headIconAsset.Load("HeadIcon/", Config_t_head_icon.Instance?.GetIconName(playerInfo.m_nHeadPhoto) ?? "", txHeadIcon);
        headFrameAsset.Load("ItemIcon/", Utility.GetHeadFrameName(playerInfo.m_nHeadFrame), txHeadFrame);
        UIPanelBase.SetPlayerText(labRoleName, playerInfo.m_strRoleName);
        if (spriteSex is not null)
        {
            // Only 0 gives the boy icon; any other value gives the girl icon.
            spriteSex.SpriteName = playerInfo.m_nSex == 0 ? "icon_boy" : "icon_girl";
        }

        if (labVipLevel is not null)
        {
            // Switches the label's parent, so the whole badge disappears at VIP level 0 and not
            // just its number.
            labVipLevel.Transform.Parent?.SceneObject.SetActive(playerInfo.m_nVIPLevel != 0);
            labVipLevel.Text = playerInfo.m_nVIPLevel.ToString(CultureInfo.InvariantCulture);
        }

        if (labTime is not null)
        {
            labTime.Text = TimeText(time);
        }

        SceneObject.SetActive(true);
    }

    public void HideUI()
    {
        SceneObject.SetActive(false);
        CleanTx();
    }

    public void CleanTx()
    {
        headIconAsset.Release(txHeadIcon);
        headFrameAsset.Release(txHeadFrame);
    }
}
