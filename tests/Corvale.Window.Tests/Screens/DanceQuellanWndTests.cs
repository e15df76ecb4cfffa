using Corvale.Engine.Render;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Screens.RoomDance;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The arrow-key window from its layout: the bar comes with the lead-in, a group's row of arrows shows with its level,
/// entered arrows change their look, the Beat key at the judge point judges the group, and the judgement shows with
/// the perfect streak; the on-screen buttons lie where the window says they are.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class DanceQuellanWndTests(WindowFixture fixture)
{
    private static readonly float[] JudgeRow = [-1, -0.75f, -0.5f, -0.25f, 0.25f, 0.5f, 0.75f, 1];
    private static readonly Color Plate = Color.FromBytes(0x4A, 0x7B, 0xE8);
    private static readonly Color Entered = Color.FromBytes(0xFF, 0xC8, 0x3D);

    [Fact]
    public void A_group_is_shown_entered_judged_and_its_judgement_drawn()
    {
        // A copy of the window's template, as the window manager shows it: the events reach the copy, not its template.
        using var scene = new WindowScene(fixture);
        var wnd = scene.OpenCopy<UI_DanceQuellan>("ui_dance_quellan", "ui_dance_quellan");
        scene.Step();
        scene.Capture("quellan_empty").Plain("no bar before the lead-in", (-380, -70), (380, -170));

        // The lead-in: the bar from 0 s, four beats of 0.5 s; then a group of three arrows, shown at 1.5 s.
        var group = new QuellanGroup
        {
            levelState = QuellanLevelState.Level3,
            displayTime = 1.5f,
            rangeList = [.. DanceCommonDefine.BuildRanges(JudgeRow)!],
            arrowsList =
            [
                new() { arrowsDir = QuellanArrowsDirection.Up },
                new() { arrowsDir = QuellanArrowsDirection.Left },
                new() { arrowsDir = QuellanArrowsDirection.Right },
            ],
        };
        scene.Events.FireNow(null, QuellanChangeUIActiveEventArgs.Create(true, 2, 0));
        scene.Events.FireNow(null, QuellanChangeArrowsActiveEventArgs.Create(true, group, 0.5f));
        scene.Step();
        var shown = scene.Capture("quellan_row");
        shown.Drawn("the bar", (-380, -100), (380, -140));
        Assert.True(Count(shown, (-110, -50), (110, 0), Plate) > 500, "the row's three arrow plates are not drawn");
        Assert.Equal("3", wnd.lbl_LevelValue!.Text);

        // Two arrows entered: two plates turn to the entered look, the third stays (once their hit flashes are over).
        wnd.OnDrumDown(QuellanBeatType.Up, 1.6f);
        wnd.OnDrumDown(QuellanBeatType.Left, 1.7f);
        scene.Step(0.1f, 3);
        var entered = scene.Capture("quellan_entered");
        Assert.True(Count(entered, (-110, -50), (110, 0), Entered) > 400, "the entered arrows do not show as entered");
        Assert.Equal([2, 2, 1], wnd.arrowsList.Take(3).Select(c => c.State));
        Assert.Equal(["arrow_21", "arrow_23", "arrow_14"], wnd.arrowsList.Take(3).Select(c => c.spArrows!.SpriteName));

        // The last arrow, then the Beat key at the judge point: a Perfect, shown with a streak of 4.
        wnd.OnDrumDown(QuellanBeatType.Right, 1.8f);
        wnd.OnDrumDown(QuellanBeatType.Beat, 3.5f);
        Assert.Equal((true, eNoteJudgeLevel.Perfect), (group.isHitBeat, group.judgeLevel));
        scene.Events.FireNow(null, QuellanChangeArrowsActiveEventArgs.Create(false, null, 0));
        scene.Events.FireNow(null, QuellanShowJudgeLevelEventArgs.Create(eNoteJudgeLevel.Perfect, 4));
        scene.Step();
        var judged = scene.Capture("quellan_judged");
        Assert.True(Count(judged, (-150, 20), (150, 80), Entered) > 300, "the S_PERFECT judgement is not drawn");
        Assert.Equal("4", wnd.lbl_PerfectCount!.Text);

        // Its life over, the judgement goes.
        scene.Step(0.2f, 5);
        Assert.Equal(0, Count(scene.Capture("quellan_after"), (-150, 20), (150, 80), Entered));
    }

    [Fact]
    public void The_buttons_lie_where_the_window_says_and_the_cursor_sweeps_the_bar()
    {
        using var scene = new WindowScene(fixture);
        var wnd = scene.Open<UI_DanceQuellan>("ui_dance_quellan", "ui_dance_quellan");
        scene.Step();

        // The window is at the design size: UI (x, y) is pixel (640 + x, 360 - y).
        foreach (var button in wnd.arryDrumBeat)
        {
            var at = button!.Transform.Position;
            Assert.Equal(button.BeatType, wnd.DrumAt(new System.Numerics.Vector2(640 + at.X, 360 - at.Y)));
        }

        Assert.Null(wnd.DrumAt(new System.Numerics.Vector2(640, 100)));
        wnd.OnChangeUIActive(true, 2, 0);
        wnd.UpdateCursor(1.5f);
        Assert.Equal(0.75f, wnd.moveRate, 4);
        var begin = wnd.beginCursor!.Position.X;
        var end = wnd.endCursor!.Position.X;
        Assert.Equal(begin + (0.75f * (end - begin)), wnd.transCursor!.Position.X, 2);
    }

    private static int Count(WindowPicture picture, (int X, int Y) a, (int X, int Y) b, Color color)
    {
        var (r, g, bl) = ((int)(color.R * 255), (int)(color.G * 255), (int)(color.B * 255));
        var n = 0;
        for (var y = Math.Min(a.Y, b.Y); y <= Math.Max(a.Y, b.Y); y++)
        {
            for (var x = Math.Min(a.X, b.X); x <= Math.Max(a.X, b.X); x++)
            {
                var c = picture.At(x, y);
                if (Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - bl) < 40)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
