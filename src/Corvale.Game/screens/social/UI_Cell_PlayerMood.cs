using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>A mood slot of a profile or of the mood editor: the mood's name, or the empty-slot sign; a click hands the slot to its handler.</summary>
public sealed partial class UI_Cell_PlayerMood : Behaviour, ILayoutBound
{
    public interface IHandler
    {
        void OnChangeMood(int index, uint label);
    }

    [Link] public UiLabel? lblStr { get; private set; }
    [Link] public SceneObject? noneObj { get; private set; }
    [Link] public SceneObject? chooseObj { get; private set; }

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
