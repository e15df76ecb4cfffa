using Corvale.Game.Dance;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// One arrow cell of the arrow-key window: its plate shows the arrow's state by its colour (a common arrow not yet
/// entered, another kind not yet entered, entered), its label the direction as an arrow sign.
/// </summary>
public sealed class UI_QuellanArrows : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_QuellanArrows>("UI_QuellanArrows")
            .Ref<UiSprite>("spArrows", c => c.spArrows, (c, v) => c.spArrows = v)
            .Ref<UiLabel>("lblArrow", c => c.lblArrow, (c, v) => c.lblArrow = v);

    /// <summary>The signs of the directions Up, Down, Left and Right.</summary>
    public static readonly string[] Signs = ["↑", "↓", "←", "→"];

    /// <summary>The plate's colour by state: 1 a common arrow not yet entered, 2 entered, 3 another kind not yet entered.</summary>
    public static readonly Color[] StateColors = [Color.FromBytes(0x4A, 0x7B, 0xE8), Color.FromBytes(0xFF, 0xC8, 0x3D), Color.FromBytes(0xE8, 0x5D, 0x75)];

    public UiSprite? spArrows;

    public UiLabel? lblArrow;

    public QuellanArrowType arrowType;

    public byte arrowDir;

    /// <summary>The state shown: 1 not entered, 2 entered, 3 not entered and not a common arrow.</summary>
    public int State { get; private set; }

    /// <summary>Takes an arrow, not yet entered.</summary>
    public void SetArrow(QuellanArrows arrow)
    {
        arrowType = arrow.arrowType;
        arrowDir = (byte)arrow.arrowsDir;
        if (lblArrow is not null && arrowDir is >= 1 and <= 4)
        {
            lblArrow.Text = Signs[arrowDir - 1];
        }

        ShowHit(false);
    }

    /// <summary>Shows the entered state or the state before.</summary>
    public void ShowHit(bool hit)
    {
        State = hit ? 2 : arrowType == QuellanArrowType.common ? 1 : 3;
        spArrows?.Color = StateColors[State - 1];
    }
}
