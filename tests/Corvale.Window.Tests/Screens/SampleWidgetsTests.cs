/*
 * Wires the sample layout's widgets by hand, then drives them in one long run: drag the list,
 * switch tabs and back, choose from the drop-down and open it again. The order matters, because
 * later steps check that earlier state survived, such as the scroll offset after the tabs and the
 * chosen entry after reopening. Every pointer action is an xdotool call followed by pumped frames,
 * so that the window takes in the input before the next step. Row labels and colours are set by
 * the test's own callback, which lets the picture be checked against the row numbers.
 */
using System.Globalization;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;
using static Corvale.TestSupport.PixelColours;
using static Corvale.Window.Tests.Executable.ExecutableTests;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The shared widgets of the sample layout (a recycled list, tabs, a drop-down) driven by the display's own
/// pointer through xdotool, and drawn on the shared window.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class SampleWidgetsTests(WindowFixture fixture)
{
    /// <summary>
    /// More rows than the list shows at once, so that a 400 px drag brings cells round again for
    /// later rows.
    /// </summary>
    private const int Rows = 40;
    private static readonly Color Even = Color.FromBytes(0x3B, 0x33, 0x60);
    private static readonly Color Odd = Color.FromBytes(0x6A, 0x4E, 0x9C);
    private static readonly Dictionary<int, string> Sorts = new() { [0] = "None", [1] = "By name", [2] = "By level", [3] = "Newest" };

    [Fact]
    public void A_dragged_list_a_tab_and_a_drop_down_choice_from_the_display_pointer()
    {
        using var scene = new WindowScene(fixture);
        var root = scene.Load("samples", "sample_widgets");
        var view = root.Find("Pages/ListPage/View")!;
        var helper = view.Find("Content")!.GetComponent<UIWrapContentHelper>()!;
        // Called for a cell when it takes on a row, so both label and colour must be rewritten
        // here; a recycled cell would otherwise keep its old row's look. The row number in the
        // label is read back by AssertRowsMatchTheirColours.
        helper.onInitItem = (cell, _, first, _) =>
        {
            cell.Find("Label")!.GetComponent<UiLabel>()!.Text = "Row " + first.ToString(CultureInfo.InvariantCulture);
            cell.GetComponent<UiSprite>()!.Color = first % 2 == 0 ? Even : Odd;
        };
        // The callback is set before the cells are made and the range is given, so that the first
        // fill already goes through it.
        var cells = helper.PrepareCell(root.Find("Pages/ListPage/CellTemplate")!);
        helper.SetItemRange(Rows, true);
        helper.ResetPanelAndClildPos();

        var dropDown = root.Find("DropDown")!.GetComponent<UI_CommonLabelDropDwon>()!;
        var button = root.Find("DropDown/Button")!;
        var chosen = 0;
        // chosen is read when the button is clicked and not when the handler is set, so reopening
        // the drop-down passes the latest choice as the entry to mark.
        UiEventListener.Get(button).ClickHandler = _ => dropDown.Show(Sorts, chosen, UIFlag.none);
        scene.Events.Subscribe(UIDropDwonSelectEventArgs.EventId, (_, e) =>
        {
            chosen = ((UIDropDwonSelectEventArgs)e).Index;
            button.Find("Label")!.GetComponent<UiLabel>()!.Text = "Sort: " + Sorts[chosen];
        });

        var window = scene.GoLive();
        var start = scene.Capture("sample_widgets_start");
        AssertRowsMatchTheirColours(start, cells, expectTopAtLeast: 0);

        // Drag the list up by 400 px in eight moves, then let it coast and settle.
        Move(scene, window, -150, -120);
        Press(scene, window);
        // Each move adds 50 px, from y -120 up to 280, with frames in between. The list thus sees
        // a steady drag and not one jump.
        for (var i = 1; i <= 8; i++)
        {
            Move(scene, window, -150, -120 + (i * 50));
        }

        Release(scene, window);
        scene.Pump(60);
        // Kept for the return to this tab, which must find the list at the same offset. The limit
        // of 380 allows for up to 20 px lost from the 400 px drag.
        var scrolled = view.Transform.LocalPosition.Y;
        Assert.True(scrolled > 380, $"the list moved {scrolled} px for a 400 px drag");

        // The tabs stand 200 px apart starting at x -290, so this is the second one.
        Click(scene, window, -90, 190);
        Assert.True(root.Find("Pages/InfoPage")!.ActiveSelf, "the second tab did not show its page");
        Assert.False(root.Find("Pages/ListPage")!.ActiveSelf);
        var tab = scene.Capture("sample_widgets_tab");
        AssertSelectedTab(tab, 1);
        // This point shows the info page's fill colour; the same point is read again at the end to
        // prove that the page is gone.
        Assert.Equal(Color.FromBytes(0x2F, 0x7F, 0x6F), ToColor(tab.At(-300, -100)));

        Click(scene, window, -290, 190);
        Assert.True(root.Find("Pages/ListPage")!.ActiveSelf);
        Assert.Equal(scrolled, view.Transform.LocalPosition.Y, 3);

        Click(scene, window, 260, 110);
        Assert.True(root.Find("DropDown/Root")!.ActiveSelf, "the button did not open the drop-down");
        // The first entry is at y 46 and entries are 44 px apart, so y -42 is the third, index 2,
        // which is By level.
        Click(scene, window, 260, -42);
        Assert.Equal(2, chosen);
        Assert.False(root.Find("DropDown/Root")!.ActiveSelf, "choosing did not close the drop-down");
        Click(scene, window, 260, 110);

        var picture = scene.Capture("sample_widgets");
        AssertSelectedTab(picture, 0);
        // A top row numbered at least as high as the count of cells cannot come from the first
        // fill, so this proves that cells were reused for later rows.
        AssertRowsMatchTheirColours(picture, cells, expectTopAtLeast: cells.Count);
        Assert.NotEqual(Color.FromBytes(0x2F, 0x7F, 0x6F), ToColor(picture.At(-300, -100)));
        picture.Drawn("the open drop-down", (180, 60), (340, -110));
        Assert.True(Orange(picture.At(350, -42)), $"the chosen entry is not marked ({picture.At(350, -42)})");
        Assert.False(Orange(picture.At(350, 46)), "the first entry is marked");
        picture.Drawn("the chosen sort on the button", (170, 100), (350, 120));
        Assert.Equal("Sort: By level", button.Find("Label")!.GetComponent<UiLabel>()!.Text);
    }

    /// <summary>Every fully shown cell is drawn in its row's colour; the top one shows at least the given row.</summary>
    private static void AssertRowsMatchTheirColours(WindowPicture picture, List<SceneObject> cells, int expectTopAtLeast)
    {
        // Takes the row from the label by cutting the four characters of "Row ", so "Row 12" gives
        // 12. Cells reaching beyond y 150 or -150 are left out, as they may be clipped, and the
        // rest are sorted from the top down.
        var shown = cells.Where(c => c.ActiveInHierarchy)
            .Select(c => (Row: int.Parse(c.Find("Label")!.GetComponent<UiLabel>()!.Text[4..], CultureInfo.InvariantCulture),
                Rect: c.GetComponent<UiSprite>()!.WorldRect))
            .Where(c => c.Rect.YMax <= 150 && c.Rect.YMin >= -150)
            .OrderByDescending(c => c.Rect.YMax)
            .ToList();
        Assert.True(shown.Count >= 4, $"only {shown.Count} rows are shown");
        Assert.True(shown[0].Row >= expectTopAtLeast, $"the top row is {shown[0].Row}");
        for (var i = 0; i < shown.Count; i++)
        {
            var (row, rect) = shown[i];
            // Each row must follow the one above it by exactly one, which catches a recycled cell
            // that was placed or numbered wrongly. The top row is compared with itself, as it has
            // none above.
            Assert.Equal(i == 0 ? row : shown[i - 1].Row + 1, row);
            var at = ToColor(picture.At(40, (int)rect.Center.Y));
            Assert.Equal(row % 2 == 0 ? Even : Odd, at);
        }
    }

    private static void AssertSelectedTab(WindowPicture picture, int selected)
    {
        for (var i = 0; i < 3; i++)
        {
            // Samples 80 px right of each tab's centre, at x -210, -10 and 190. Exactly the
            // selected tab may be orange there.
            var c = picture.At(-290 + (i * 200) + 80, 190);
            Assert.True(Orange(c) == (i == selected), $"tab {i} at {c} should {(i == selected ? "" : "not ")}be marked");
        }
    }


    private static Color ToColor((byte R, byte G, byte B, byte A) c) => Color.FromBytes(c.R, c.G, c.B);

    /// <summary>
    /// Turns UI units into window pixels for xdotool, then pumps so that the new position is seen
    /// before a press follows.
    /// </summary>
    private static void Move(WindowScene scene, string window, int ux, int uy)
    {
        var (x, y) = WindowPicture.Screen(ux, uy);
        Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        scene.Pump();
    }

    private static void Press(WindowScene scene, string window)
    {
        Xdotool("mousedown", "1");
        scene.Pump();
    }

    private static void Release(WindowScene scene, string window)
    {
        Xdotool("mouseup", "1");
        scene.Pump();
    }

    /// <summary>
    /// Frames are pumped between press and release, so the two do not fall into the same frame and
    /// get lost as a click.
    /// </summary>
    private static void Click(WindowScene scene, string window, int ux, int uy)
    {
        Move(scene, window, ux, uy);
        Press(scene, window);
        Release(scene, window);
    }
}
