/*
 * Builds a help page for one dance mode out of the mode-help config table. CreateWnd passes a
 * HelpExData through the UI manager, and OnShowWnd uses its mode to find the config row and its
 * emoji type to pick the title sprite. InitWndOnAwake hides the template cell and sets up the
 * title component, both of which OnShowWnd draws on. Entries pairs pictures with texts, and each
 * pair becomes a copy of the template under the grid.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>A mode's help page: its name, a title line with an optional inline sprite, and its pictures with their texts.</summary>
public sealed partial class UI_ModeHelpCellWnd : UIPanelBase, ILayoutBound
{
    public const int RowGap = 7;

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? cell { get; private set; }
    [Link] public UiGrid? grid { get; private set; }
    [Link] public UiLabel? modeName { get; private set; }
    [Link] public UiLabel? labTitle { get; private set; }
    [Link] public UiSprite? titleSprite { get; private set; }

    public HelpExData? helpExData;
    public readonly List<UI_Cell_ModeHelp> cellList = [];

    /// <summary>
    /// Stays null when labTitle is not linked; the page then shows without its title line.
    /// </summary>
    private CommonEmojiLabel? title;

    /// <summary>Opens a page from the help window's package, over whatever is shown.</summary>
    public static void CreateWnd(HelpExData exData) =>
        UIManager.ShowUISync(UIFlag.ui_mode_help, UIFlag.ui_mode_help_cell, UIFlag.none, false, exData, UIFlag.none);

    /// <summary>The page's pictures and their texts; a picture without a text gets an empty one.</summary>
    public static List<(string Sprite, string Text)> Entries(Item_t_mode_help? row)
    {
        var list = new List<(string, string)>();
        var pictures = Config_t_mode_help.Instance?.GetSpriteNameByConfig(row) ?? [];
        var texts = Config_t_mode_help.Instance?.GetTextByConfig(row) ?? [];
        for (var i = 0; i < pictures.Length; i++)
        {
            // An empty picture name is skipped together with the text at its index, so later pairs
            // stay aligned: pictures a, "", c with texts x, y give (a, x) and (c, "").
            if (pictures[i].Length > 0)
            {
                list.Add((pictures[i], i < texts.Length ? texts[i] : ""));
            }
        }

        return list;
    }

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_mode_help_cell;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, Close);
        // The cell serves only as a template, so it stays hidden and each copy is activated on its
        // own.
        cell?.SetActive(false);
        if (labTitle is not null)
        {
            title = labTitle.SceneObject.AddComponent<CommonEmojiLabel>();
            title.m_Content = labTitle;
            title.m_Currency = titleSprite;
        }
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        if (wndData.exData is not HelpExData data)
        {
            return;
        }

        helpExData = data;
        var row = Config_t_mode_help.Instance?.GetConfigByModeID((uint)data.helpMode);
        if (row is null)
        {
            Log.Warning($"Mode help: no page for mode {(int)data.helpMode}.");
            return;
        }

        if (modeName is not null)
        {
            modeName.Text = row.f_Name;
        }

        title?.Show(row.f_title, Utility.Text.GetEmojiSpriteNameByType(data.type));
        if (cell is null || grid is null)
        {
            return;
        }

        foreach (var (sprite, text) in Entries(row))
        {
            var copy = SceneObject.Instantiate(cell, grid.Transform);
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
            copy.SetActive(true);
            if (copy.GetComponent<UI_Cell_ModeHelp>() is { } entry)
            {
                cellList.Add(entry);
                entry.Show(sprite, text);
            }
        }

        grid.Enabled = true;
        // The first entry sets the row height for the whole grid, read after its Show: a sprite
        // 100 high gives rows of 107.
        if (cellList.Count > 0)
        {
            grid.CellHeight = cellList[0].SpriteHeight + RowGap;
        }

        grid.RepositionNow = true;
    }
}
