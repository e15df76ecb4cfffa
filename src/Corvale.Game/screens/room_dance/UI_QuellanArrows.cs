using System.Globalization;
using Corvale.Game.Dance;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// One arrow cell of the arrow-key window: its sprite shows the arrow's direction and state (a common arrow not yet
/// entered, another kind not yet entered, entered).
/// </summary>
public sealed partial class UI_QuellanArrows : Behaviour, ILayoutBound
{
    /// <summary>The sprite of an arrow: {0} its state, {1} its direction (1 up, 2 down, 3 left, 4 right).</summary>
    public const string arrowName = "arrow_{0}{1}";

    [Link] public UiSprite? spArrows { get; private set; }

    public QuellanArrowType arrowType;

    public byte arrowDir;

    /// <summary>The state shown: 1 not entered, 2 entered, 3 not entered and not a common arrow.</summary>
    public int State { get; private set; }

    // Every state and direction's sprite name, made once: a cell shows another at each key of the dance.
    private static readonly string[,] SpriteNames = MakeSpriteNames();

    /// <summary>The sprite of an arrow in a state.</summary>
    public static string SpriteOf(int state, byte dir) =>
        state >= 0 && state < SpriteNames.GetLength(0) && dir < SpriteNames.GetLength(1) ? SpriteNames[state, dir] : Format(state, dir);

    private static string Format(int state, byte dir) => string.Format(CultureInfo.InvariantCulture, arrowName, state, dir);

    private static string[,] MakeSpriteNames()
    {
        var names = new string[4, 5];
        for (var state = 0; state < 4; state++)
        {
            for (byte dir = 0; dir < 5; dir++)
            {
                names[state, dir] = Format(state, dir);
            }
        }

        return names;
    }

    /// <summary>Takes an arrow, not yet entered.</summary>
    public void SetArrow(QuellanArrows arrow)
    {
        arrowType = arrow.arrowType;
        arrowDir = (byte)arrow.arrowsDir;
        ShowHit(false);
    }

    /// <summary>Shows the entered state or the state before.</summary>
    public void ShowHit(bool hit)
    {
        State = hit ? 2 : arrowType == QuellanArrowType.common ? 1 : 3;
        spArrows?.SpriteName = SpriteOf(State, arrowDir);
    }
}
