using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Ui;

/// <summary>
/// A drop-down list of texts keyed by number. The entries are built on the first show and kept; choosing one
/// fires <see cref="UIDropDwonSelectEventArgs"/> at once with the key and the opening window's flag.
/// </summary>
public sealed partial class UI_CommonLabelDropDwon : Behaviour, ILayoutBound
{
    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? root { get; private set; }
    [Link] public UiGrid? cellGrid { get; private set; }
    [Link] public Transform? chooseSp { get; private set; }
    [Link(Optional = true)] public Transform? tweenRoot { get; private set; }
    [Link] public UiLabel? labCellDropDwon { get; private set; }
    private UiTweener[] tweens = [];
    private readonly Dictionary<int, SceneObject> dicCellObj = [];
    private UIFlag _CurrFlag;

    public IReadOnlyDictionary<int, SceneObject> Cells => dicCellObj;

    protected override void Awake()
    {
        if (btnClose is not null)
        {
            UiEventListener.Get(btnClose).ClickHandler = _ => root?.SetActive(false);
        }
    }

    public void Show(IReadOnlyDictionary<int, string> map, int key, UIFlag flag)
    {
        _CurrFlag = flag;
        if (cellGrid is not null && labCellDropDwon is not null && !HasEntries(cellGrid))
        {
            foreach (var (k, text) in map)
            {
                var cell = SceneObject.Instantiate(labCellDropDwon.SceneObject, cellGrid.Transform);
                cell.Name = k.ToString(CultureInfo.InvariantCulture);
                cell.GetComponent<UiLabel>()!.Text = text;
                cell.SetActive(true);
                dicCellObj[k] = cell;
                UiEventListener.Get(cell).ClickHandler = OnChoose;
            }

            cellGrid.Reposition();
        }

        if (dicCellObj.TryGetValue(key, out var current) && chooseSp is not null)
        {
            chooseSp.Position = current.Transform.Position;
        }

        if (tweenRoot is not null)
        {
            tweens = [.. tweenRoot.SceneObject.GetComponents<UiTweener>()];
            foreach (var t in tweens)
            {
                t.Enabled = false;
            }
        }

        root?.SetActive(true);
    }

    // The list is opened while it is hidden, so an entry counts when it is switched on itself, whether or not
    // the list around it is showing; otherwise every opening would add the entries again.
    private static bool HasEntries(UiGrid grid)
    {
        foreach (var label in grid.SceneObject.GetComponentsInChildren<UiLabel>(includeInactive: true))
        {
            if (label.SceneObject.ActiveSelf && label.SceneObject != grid.SceneObject)
            {
                return true;
            }
        }

        return false;
    }

    private void OnChoose(SceneObject entry)
    {
        if (!int.TryParse(entry.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k))
        {
            return;
        }

        if (chooseSp is not null)
        {
            chooseSp.Position = entry.Transform.Position;
        }

        AppInterface.EventModule?.FireNow(UIDropDwonSelectEventArgs.EventId, UIDropDwonSelectEventArgs.Create(k, (byte)_CurrFlag));
        root?.SetActive(false);
    }
}
