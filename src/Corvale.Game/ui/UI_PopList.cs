/*
 * Fills a column of rows from a list of texts, then opens with a fade-in and hands the picked
 * row's index and text to one listener. InitContent comes before Show, because Show can only
 * highlight a row that already exists. The two share the label list, whose order is the index
 * order. A click on a row travels back through the row object's name, which holds its index; a
 * click on the background just hides the list.
 */
using System.Globalization;
using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>A drop-down list of texts that reports the picked entry to its handler; a click beside it closes it.</summary>
public sealed partial class UI_PopList : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_PopList>("UI_PopList")
            .Float("cellHeight", c => c.cellHeight, (c, v) => c.cellHeight = v)
            .Float("offsetY", c => c.offsetY, (c, v) => c.offsetY = v);

    public interface IHandler
    {
        void OnPopListSelectedCallback(int index, string content);
    }

    [Link] public SceneObject? root { get; private set; }
    [Link] public SceneObject? item { get; private set; }
    [Link] public Transform? lblRoot { get; private set; }
    [Link] public SceneObject? hideBG { get; private set; }
    [Link] public UiSprite? spBG { get; private set; }
    [Link] public UiSprite? spSelect { get; private set; }
    public float cellHeight = 30;
    public float offsetY = 6;
    private TweenAlpha? ta;
    private IHandler? handler;
    /// <summary>
    /// The caller's own list, not a copy: a pick reads it at click time, so later changes to it
    /// show up in what the handler receives.
    /// </summary>
    private List<string> items = [];
    private readonly List<UiLabel> lblList = [];

    public IReadOnlyList<UiLabel> Labels => lblList;

    protected override void Awake()
    {
        if (hideBG is not null)
        {
            UiEventListener.Get(hideBG).ClickHandler = _ => Hide();
        }
    }

    public void InitContent(List<string> texts, IHandler? listener)
    {
        items = texts;
        handler = listener;
        for (var i = 0; i < texts.Count; i++)
        {
            UiLabel label;
            // Rows from earlier calls are reused with new text, so the template is cloned just for
            // indexes that have no label yet.
            if (i < lblList.Count)
            {
                label = lblList[i];
            }
            else
            {
                if (item is null)
                {
                    return;
                }

                var entry = SceneObject.Instantiate(item, lblRoot ?? Transform);
                entry.SetActive(true);
                label = entry.GetComponent<UiLabel>() ?? entry.AddComponent<UiLabel>();
                UiEventListener.Get(entry).ClickHandler = OnPick;
                lblList.Add(label);
            }

            label.Text = texts[i];
            label.Transform.LocalPosition = new Vector3(0, -cellHeight * i, 0);
            // OnPick parses this name to learn which row was clicked, so renaming a row breaks
            // picking.
            label.SceneObject.Name = i.ToString(CultureInfo.InvariantCulture);
        }

        if (spBG is not null)
        {
            // With the default sizes three texts give 6 + 30 × 3 = 96.
            spBG.Height = (int)(offsetY + cellHeight * texts.Count);
        }
    }

    public void Show(int index)
    {
        root?.SetActive(true);
        if (spSelect is not null)
        {
            // An index with no row, such as -1, opens the list with no highlight.
            if (index >= 0 && index < lblList.Count)
            {
                spSelect.SceneObject.SetActive(true);
                spSelect.Transform.SetParent(lblList[index].Transform, false);
                spSelect.Transform.LocalPosition = Vector3.Zero;
            }
            else
            {
                spSelect.SceneObject.SetActive(false);
            }
        }

        // The first opening creates the 0.15 s fade from 0 to 1; later ones rewind and replay that
        // same tween.
        if (ta is not null)
        {
            ta.ResetToBeginning();
            ta.PlayForward();
        }
        else
        {
            ta = TweenAlpha.Begin(SceneObject, 0.15f, 1);
            ta.From = 0;
        }
    }

    public void Hide() => root?.SetActive(false);

    private void OnPick(SceneObject entry)
    {
        // Hiding comes before the callback, so a handler that calls Show again leaves the list
        // open.
        Hide();
        if (handler is not null && int.TryParse(entry.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            && i >= 0 && i < items.Count)
        {
            handler.OnPopListSelectedCallback(i, items[i]);
        }
    }
}
