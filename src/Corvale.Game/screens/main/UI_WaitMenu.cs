using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>
/// The wait room's function menu: starts hidden (the first press of its switch shows it), its background
/// grows to the grid of buttons, and its music button opens the song choice (the host's only).
/// </summary>
public sealed partial class UI_WaitMenu : HUDMenuBase, ILayoutBound
{
    public static readonly Vector3 MenuPos = new(-75, 450, 0);

    /// <summary>What the background adds to the rows' height, in pixels.</summary>
    public const int BackgroundMargin = 5;

    [Link] public SceneObject? btnMusic { get; private set; }

    public void Init(SceneObject? go)
    {
        ShowState = false;
        Init(ClientHUD.MenuType.Wait_Func, go);
    }

    public void SetBtnMusicState(bool state) => btnMusic?.SetActive(state);

    public void SetMenuPos() => Transform.LocalPosition = MenuPos;

    /// <summary>The background of <paramref name="count"/> buttons in cells of the given size, <paramref name="perLine"/> a line.</summary>
    public static (int Width, int Height) BackgroundSize(int count, float cellWidth, float cellHeight, int perLine)
    {
        var w = (int)Math.Round(cellWidth);
        var h = (int)Math.Round(cellHeight);
        int rows, columns;
        if (perLine > 0 && perLine < count)
        {
            rows = count / perLine + (count % perLine == 0 ? 0 : 1);
            columns = perLine;
        }
        else
        {
            rows = 1;
            columns = count;
        }

        return (w * columns, h * rows + BackgroundMargin);
    }

    public override void OnHGridReposition()
    {
        base.OnHGridReposition();
        if (HGrid is null || HBg?.GetComponent<UiSprite>() is not { } bg)
        {
            return;
        }

        var (width, height) = BackgroundSize(UnitPrefs.Count, HGrid.CellWidth, HGrid.CellHeight, HGrid.MaxPerLine);
        bg.Width = width;
        bg.Height = height;
        if (HorizontalRoot is not null)
        {
            var p = HorizontalRoot.Transform.LocalPosition;
            HorizontalRoot.Transform.LocalPosition = p with { Z = 0 };
        }
    }

    protected override void Awake()
    {
        if (btnMusic is not null)
        {
            UiEventListener.Get(btnMusic).ClickHandler = _ =>
                UIManager.ShowUISync(UIFlag.ui_select_room, UIFlag.none, false, null, UIFlag.none);
        }
    }
}
