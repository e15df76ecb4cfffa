using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>A mood slot of a profile or of the mood editor: the mood's name, or the empty-slot sign; a click hands the slot to its handler.</summary>
public sealed class UI_Cell_PlayerMood : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_PlayerMood>("UI_Cell_PlayerMood")
            .Ref<UiLabel>("lblStr", c => c.lblStr, (c, v) => c.lblStr = v)
            .Ref<SceneObject>("noneObj", c => c.noneObj, (c, v) => c.noneObj = v)
            .Ref<SceneObject>("chooseObj", c => c.chooseObj, (c, v) => c.chooseObj = v);

    public interface IHandler
    {
        void OnChangeMood(int index, uint label);
    }

    public UiLabel? lblStr;
    public SceneObject? noneObj;
    public SceneObject? chooseObj;

    private IHandler? handler;

    public int labelIndex { get; private set; }

    public uint labelID { get; private set; }

    protected override void Awake() => MessageBoxOverlay.Bind(SceneObject, () => handler?.OnChangeMood(labelIndex, labelID));

    public void Set(int index, uint label, IHandler? owner)
    {
        (labelIndex, labelID, handler) = (index, label, owner);
        var row = Config_t_mood.Instance?.GetConfig(label);
        noneObj?.SetActive(row is null);
        lblStr?.SceneObject.SetActive(row is not null);
        if (row is not null && lblStr is not null)
        {
            lblStr.Text = row.f_Name;
        }
    }

    public void SetSelected(int index) => chooseObj?.SetActive(index == labelIndex);
}
