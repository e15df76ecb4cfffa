/*
 * Opens the mode help through its own static Open, clicks its Track button with the display's
 * pointer and checks the page that comes up. Bundles and config rows are put in place before the
 * window opens, and the click comes after GoLive, because RoomWindowKit aims its pointer at the
 * window id that GoLive stores. State read from the page object is paired with regions of the
 * captured picture, so a page that exists but draws nothing still fails.
 */
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;

namespace Corvale.Window.Tests.Screens;

/// <summary>The mode help opened by the window manager; its Track button opens the Track page with its pictures and texts.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class ModeHelpWndTests(WindowFixture fixture)
{
    [Fact]
    public void The_track_button_opens_the_track_page_with_an_entry_per_picture()
    {
        using var scene = new WindowScene(fixture);
        var kit = new RoomWindowKit(scene);
        RoomWindowKit.WriteBundle("ui_mode_help", "ui_mode_help", "ui_mode_help_cell");
        // The Track row packs three pictures and three texts, parted by '|', which give the three
        // cells counted below. The first picture's name comes back as the third, so a repeated
        // name must still get its own entry.
        Config_t_mode_help.Instance = Config_t_mode_help.FromRows(
            new Item_t_mode_help { f_functionID = 1, f_Name_old = "VOS", f_title_old = "Catch the falling notes", f_Thepicture = "help_tarrow_1", f_text_old = "Press" },
            new Item_t_mode_help
            {
                f_functionID = 4,
                f_Name_old = "Track",
                f_title_old = "Follow #### the line",
                f_Thepicture = "help_track_1|help_track_2|help_track_1",
                f_text_old = "Press the side of the note|Hold the long ones|Swipe the arrows",
            });

        fixture.Invoke(UI_ModeHelpWnd.Open);
        scene.Step(0.05f, 4);
        Assert.NotNull(UIManager.GetUIWnd(UIFlag.ui_mode_help));
        var buttons = scene.Capture("mode_help");
        buttons.Drawn("the VOS button", (-340, 40), (-200, -60));
        buttons.Drawn("the Track button", (200, 40), (340, -60));

        kit.GoLive();
        // The middle of the Track button's region checked above: x 200 to 340 gives 270, y 40 to
        // -60 gives -10.
        kit.Click(270, -10);
        scene.Pump(4);
        var page = Assert.IsType<UI_ModeHelpCellWnd>(UIManager.GetUIWnd(UIFlag.ui_mode_help_cell));
        Assert.Equal((Corvale.Game.Kernel.DanceModeType.Track, Corvale.Game.Kernel.EmojiType.TrackHelp), (page.helpExData!.helpMode, page.helpExData.type));
        Assert.Equal(3, page.cellList.Count);
        Assert.All(page.cellList, c => Assert.Equal(64 + UI_Cell_ModeHelp.BackingMargin, c.spriteBottom!.Height));
        // The grid's step is the backing's height plus RowGap, so the backings of neighbouring
        // rows stand RowGap apart.
        Assert.Equal(64 + UI_Cell_ModeHelp.BackingMargin + UI_ModeHelpCellWnd.RowGap, page.grid!.CellHeight);
        Assert.True(page.titleSprite!.SceneObject.ActiveSelf, "the title's marker shows no sprite");
        Assert.Equal("track_help5", page.titleSprite.SpriteName);

        var shown = scene.Capture("mode_help_track");
        shown.Drawn("the mode name", (-60, 275), (60, 250));
        shown.Drawn("the first entry's text", (-40, 150), (360, 130));
        shown.Drawn("the third entry's picture", (-250, -50), (-190, -70));
    }
}
