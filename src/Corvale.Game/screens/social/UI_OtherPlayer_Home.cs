/*
 * Fills the profile's home tab from the first record it is given. UI_OtherPlayerInfo calls Show
 * whenever the tab is chosen, possibly before the record has come, so a null record is passed over
 * and isInit turns calls after the first fill into no-ops. The head pictures are held through
 * HeadPictures from Show until OnDestroy releases them.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>The home tab of another player's profile: role id, name, level, VIP strip, signature, moods (no gaps) and head pictures.</summary>
public sealed partial class UI_OtherPlayer_Home : Behaviour, ILayoutBound
{
    [Link] public UiLabel? lblRoleID { get; private set; }
    [Link] public UiLabel? lblName { get; private set; }
    [Link] public UiLabel? lblLevel { get; private set; }
    [Link] public UiLabel? lblGroupName { get; private set; }
    [Link] public UiLabel? lblSignture { get; private set; }
    [Link] public UiTexture? txHeadFrame { get; private set; }
    [Link] public UiTexture? txHeadIcon { get; private set; }
    [Link(Optional = true)] public UI_PlayerInfo_VipShow? vipShow { get; private set; }

    [Link(Optional = true)] private List<UiLabel?> lblMoods { get; } = [];
    private readonly HeadPictures pictures = new();
    private bool isInit;

    public IReadOnlyList<UiLabel?> Moods => lblMoods;

    public void Show(ClientPlayerData? playerInfo)
    {
        if (playerInfo is null || isInit)
        {
            return;
        }

        // Set only once a record is there, so an early call with null does not use up the single
        // fill.
        isInit = true;
        if (lblRoleID is not null)
        {
            lblRoleID.Text = playerInfo.RoleID.ToString(CultureInfo.InvariantCulture);
        }

        UIPanelBase.SetPlayerText(lblName, playerInfo.Name);
        if (lblLevel is not null)
        {
            lblLevel.Text = Utility.Text.FormatLv(playerInfo.Level);
        }

        vipShow?.Set(playerInfo.VipLevel);
        // An empty signature is replaced by the localized words for none, the same key the own
        // profile uses as its input hint.
        if (playerInfo.Signature.Length > 0)
        {
            UIPanelBase.SetPlayerText(lblSignture, playerInfo.Signature);
        }
        else if (lblSignture is not null)
        {
            lblSignture.Text = Localization.Get(UI_PlayerInfo_Home.EmptySignatureKey);
        }

        ShowMoods(playerInfo.LabelGroup);
        pictures.Show(txHeadFrame, txHeadIcon, playerInfo.HeadFrame, playerInfo.HeadIcon);
    }

    // The moods fill the labels from the first on; an empty slot or an unknown mood leaves no gap.
    private void ShowMoods(List<uint> labels)
    {
        // Everything is hidden first, so labels that get no mood below stay hidden.
        foreach (var label in lblMoods)
        {
            Holder(label)?.SetActive(false);
        }

        var next = 0;
        foreach (var id in labels)
        {
            // next moves on only when a label is filled: ids 0, 5, 7, with 5 and 7 known, go to
            // the first and second labels. Moods beyond the number of labels are dropped.
            if (id == 0 || next >= lblMoods.Count || Config_t_mood.Instance?.GetConfig(id) is not { } row || lblMoods[next] is not { } label)
            {
                continue;
            }

            Holder(label)?.SetActive(true);
            label.Text = row.f_Name;
            next++;
        }
    }

    /// <summary>
    /// The label's parent is what gets switched, so whatever else sits under it shows and hides
    /// with the text.
    /// </summary>
    private static SceneObject? Holder(UiLabel? label) => label?.Transform.Parent?.SceneObject;

    public void Hide()
    {
    }

    protected override void OnDestroy() => pictures.Release(txHeadFrame, txHeadIcon);
}
