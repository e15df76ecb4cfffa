/*
 * Shows one mood and reports its id on a click. Show sets the id, text and mark together;
 * RefreshSelected later moves only the mark when another mood is chosen.
 */
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>A mood of the mood editor's list, marked when it is the edited slot's; a click puts it in the slot.</summary>
public sealed partial class UI_Cell_MoodItem : Behaviour, ILayoutBound
{
    public interface IHandler
    {
        void OnSelectMoodItem(uint id);
    }

    [Link] public UiLabel? lblName { get; private set; }
    [Link] public SceneObject? selected { get; private set; }

    private IHandler? handler;

    public uint itemID { get; private set; }

    protected override void Awake() => MessageBoxOverlay.Bind(SceneObject, () => handler?.OnSelectMoodItem(itemID));

    public void Show(Item_t_mood mood, IHandler owner, uint selectID)
    {
        SceneObject.SetActive(true);
        (handler, itemID) = (owner, mood.f_moodID);
        if (lblName is not null)
        {
            lblName.Text = mood.f_Name;
        }

        selected?.SetActive(itemID == selectID);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void RefreshSelected(uint id)
    {
        // A hidden cell keeps the id of its last mood, so the active check leaves its mark alone;
        // the next Show works the mark out again.
        if (SceneObject.ActiveSelf)
        {
            selected?.SetActive(itemID == id);
        }
    }
}
