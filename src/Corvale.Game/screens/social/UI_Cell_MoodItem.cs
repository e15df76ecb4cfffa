using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>A mood of the mood editor's list, marked when it is the edited slot's; a click puts it in the slot.</summary>
public sealed class UI_Cell_MoodItem : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_MoodItem>("UI_Cell_MoodItem")
            .Ref<UiLabel>("lblName", c => c.lblName, (c, v) => c.lblName = v)
            .Ref<SceneObject>("selected", c => c.selected, (c, v) => c.selected = v);

    public interface IHandler
    {
        void OnSelectMoodItem(uint id);
    }

    public UiLabel? lblName;
    public SceneObject? selected;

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
        if (SceneObject.ActiveSelf)
        {
            selected?.SetActive(itemID == id);
        }
    }
}
