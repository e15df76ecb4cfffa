/*
 * Shows one outfit group with its name, lock and selection mark, and passes clicks to its owner.
 * Show stores the handler and the group's id and fills the cell. UpdateSelectState later moves
 * only the mark when the choice changes.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One outfit group of the bag's group panel: its name "套装{n}", a mark when it is the chosen one, a lock above VIP 5.</summary>
public sealed partial class UI_Cell_ClothGroup : Behaviour, ILayoutBound
{
    public const string NameFormat = "套装{0}";
    public const int LockAboveVip = 5;

    public interface IHandler
    {
        void OnCellClothGroupClick(UI_Cell_ClothGroup cell);
    }

    [Link] public UiLabel? labName { get; private set; }
    [Link] public SceneObject? spriteSelect { get; private set; }
    [Link] public SceneObject? spriteLock { get; private set; }
    public bool isSelected;
    private byte groupID;
    private IHandler? _handler;

    public byte GroupID => groupID;

    /// <summary>
    /// The handler is read at click time, so a later Show redirects clicks without binding again;
    /// before the first Show a click does nothing.
    /// </summary>
    protected override void Awake() => UiEventListener.Get(SceneObject).ClickHandler = _ => _handler?.OnCellClothGroupClick(this);

    public void Show(IHandler handler, ClientClothGroupsData data)
    {
        _handler = handler;
        groupID = data.groupID;
        // With no client hub the current group counts as 0.
        isSelected = data.groupID == (AppInterface.ClientHub?.CClothGroups.CurGroupID ?? 0);
        // Level 5 is still open, 6 is locked.
        var locked = data.openVipLevel > LockAboveVip;
        labName?.SceneObject.SetActive(!locked);
        spriteLock?.SetActive(locked);
        spriteSelect?.SetActive(isSelected && !locked);
        if (labName is not null)
        {
            // Ids count from zero, so group 0 reads "套装1".
            labName.Text = Utility.Text.Format(Localization.Get(NameFormat), (data.groupID + 1).ToString(CultureInfo.InvariantCulture));
        }

        SceneObject.SetActive(true);
    }

    public void UpdateSelectState(uint selectID)
    {
        isSelected = selectID == groupID;
        spriteSelect?.SetActive(isSelected);
    }
}
