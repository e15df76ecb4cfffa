/*
 * Keeps one tab of a bar selected and its page visible, and tells listeners which tab was clicked.
 * Awake builds the tab list from the layout, writes each tab's key into the name of its click
 * target, then may apply the initial selection. A click parses that name, converts the key to the
 * caller's numbering, and goes through SetSelectedIndex before raising the event. Selecting from
 * code takes the same path without the event.
 */
using System.Globalization;

namespace Corvale.Game.Ui;

/// <summary>
/// A tab bar: each tab may switch a page, shown only while its tab is selected. A tab's key is its place (or
/// its cell's custom index); callers may count tabs from 1 (<see cref="m_BeginZeroIndex"/> false). The selected
/// tab's click target is hidden, so a pick always changes the tab.
/// </summary>
public sealed partial class UI_TagManager : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_TagManager>("UI_TagManager")
            .Bool("m_IsShowPanel", c => c.m_IsShowPanel, (c, v) => c.m_IsShowPanel = v)
            .Bool("m_IsAwakeRun", c => c.m_IsAwakeRun, (c, v) => c.m_IsAwakeRun = v)
            .Int("m_InitIndex", c => c.m_InitIndex, (c, v) => c.m_InitIndex = v)
            .Bool("m_BeginZeroIndex", c => c.m_BeginZeroIndex, (c, v) => c.m_BeginZeroIndex = v)
            .Bool("isCustomIndex", c => c.isCustomIndex, (c, v) => c.isCustomIndex = v);

    public sealed class TagSet
    {
        public UI_Tag_Cell? m_Cell;
        public SceneObject? m_Panel;
    }

    public delegate void OnChooseHandle(int index);

    public bool m_IsShowPanel = true;
    public bool m_IsAwakeRun = true;
    public int m_InitIndex;
    public bool m_BeginZeroIndex = true;
    public bool isCustomIndex;
    public List<TagSet> m_TagArray = [];

    // A layout gives the tabs as two aligned lists: the cells and their pages (null for a tab without one).
    [Link(Optional = true)] private List<UI_Tag_Cell?> m_TagCells { get; } = [];
    [Link(Optional = true)] private List<SceneObject?> m_TagPanels { get; } = [];
    private Action<SceneObject>? _onSelected;

    public event OnChooseHandle? onChooseHandle;

    public List<TagSet> TagArray => m_TagArray;

    protected override void Awake()
    {
        TakeLayoutTabs();
        _onSelected ??= OnSelected;
        for (var i = 0; i < m_TagArray.Count; i++)
        {
            // A tab without a cell or an unselected look gets no click handler.
            if (m_TagArray[i].m_Cell?.m_Unselected is { } target)
            {
                target.Name = KeyOf(i).ToString(CultureInfo.InvariantCulture);
                var listener = UiEventListener.Get(target);
                // Removing first keeps a single subscription when the target already has this
                // handler.
                listener.Clicked -= _onSelected;
                listener.Clicked += _onSelected;
            }
        }

        if (m_IsAwakeRun)
        {
            SetSelectedIndex(m_InitIndex);
        }
    }

    private void TakeLayoutTabs()
    {
        // With no cells from the layout, tabs put into m_TagArray by code stay as they are.
        if (m_TagCells.Count == 0)
        {
            return;
        }

        if (m_TagPanels.Count > m_TagCells.Count)
        {
            Log.Warning($"UI_TagManager on '{Name}': {m_TagPanels.Count} pages for {m_TagCells.Count} tabs; the extra pages are ignored.");
        }

        m_TagArray = [];
        for (var i = 0; i < m_TagCells.Count; i++)
        {
            // A page list shorter than the cell list is fine: the remaining tabs get no page.
            m_TagArray.Add(new TagSet { m_Cell = m_TagCells[i], m_Panel = i < m_TagPanels.Count ? m_TagPanels[i] : null });
        }
    }

    /// <summary>
    /// A custom key comes from the cell; a tab without a cell falls back to its place.
    /// </summary>
    private int KeyOf(int place) => isCustomIndex ? m_TagArray[place].m_Cell?.customIndex ?? place : place;

    /// <summary>
    /// Turns a caller's index into a key. When counting from 1, index 2 becomes key 1; custom
    /// indexes pass unchanged.
    /// </summary>
    private int Internal(int n) => !isCustomIndex && !m_BeginZeroIndex ? n - 1 : n;

    public void SetSelectedIndex(int index)
    {
        // Negative keys are raised to 0, so the default m_InitIndex of 0 still selects the first
        // tab when callers count from 1. A key that matches no tab deselects them all.
        var k = Math.Max(0, Internal(index));
        for (var i = 0; i < m_TagArray.Count; i++)
        {
            var tag = m_TagArray[i];
            var selected = KeyOf(i) == k;
            tag.m_Cell?.SetSelected(selected);
            if (m_IsShowPanel && tag.m_Panel is { } page)
            {
                page.SetActive(selected);
            }
        }
    }

    /// <summary>
    /// Clears the tab looks only: pages stay as they are and no event is raised.
    /// </summary>
    public void SetAllUnSelected()
    {
        foreach (var tag in m_TagArray)
        {
            tag.m_Cell?.SetSelected(false);
        }
    }

    /// <summary>
    /// Shows or hides the tab's whole cell; the selection and the page are not touched.
    /// </summary>
    public void SetTagStatus(int index, bool active)
    {
        var k = Internal(index);
        if (k < 0 || k >= m_TagArray.Count)
        {
            return;
        }

        if (!isCustomIndex)
        {
            m_TagArray[k].m_Cell?.SceneObject.SetActive(active);
            return;
        }

        // Custom keys may repeat, so the loop goes on after a match and switches all cells that
        // share the key.
        foreach (var tag in m_TagArray)
        {
            if (tag.m_Cell is { } cell && cell.customIndex == k)
            {
                cell.SceneObject.SetActive(active);
            }
        }
    }

    private void OnSelected(SceneObject clicked)
    {
        if (!int.TryParse(clicked.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            return;
        }

        // The reverse of Internal: the second tab is named "1", becomes 2 here, and
        // SetSelectedIndex turns it back into key 1. Listeners receive 2.
        if (!isCustomIndex && !m_BeginZeroIndex)
        {
            n++;
        }

        SetSelectedIndex(n);
        onChooseHandle?.Invoke(n);
    }
}
