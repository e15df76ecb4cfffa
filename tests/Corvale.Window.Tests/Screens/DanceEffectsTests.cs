using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.RoomDance;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The dance windows' effects as they are drawn: the lane bursts and holds of the VOS play field by their names, a
/// double note's two heads with the link between them, and the results' grade and victory effects.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class DanceEffectsTests(WindowFixture fixture)
{
    [Fact]
    public void A_lanes_challenge_burst_and_hold_light_by_name_and_a_double_note_links_its_heads()
    {
        using var scene = new WindowScene(fixture);
        var vos = scene.Open<UI_DanceVOS>("ui_dance_vos", "ui_dance_vos");
        scene.Step();
        var before = scene.Capture("vos_effects_off");

        vos.SetHitFxShow(eVOSChannel.B, true);
        vos.SetPressFxShow(eVOSChannel.C, false, false);
        var note = new VOSNote
        {
            Type = eVOSNoteType.Single,
            doubleNoteType = eVOSDoubleType.Head,
            Channel = eVOSChannel.A,
            doubleOtherChannel = eVOSChannel.C,
            PrefectTime = 1,
            NoteType = eNoteType.Normal,
        };
        var judge = new VOSNoteJudge();
        judge.Init(note);
        vos.OnNoteCreated(judge, 0);
        vos.UpdateNote(judge, 0.5f, 1.6f);
        scene.Step(0.01f);
        var lit = scene.Capture("vos_effects_on");

        Assert.True(vos.IsFxShown(eVOSChannel.B, "Single_Boom_Crit"));
        Assert.False(vos.IsFxShown(eVOSChannel.B, "Single_Boom"));
        Assert.True(vos.IsFxShown(eVOSChannel.C, "Long_Boom"));
        Assert.False(vos.IsFxShown(eVOSChannel.C, "Long_Boom_Crit"));

        // The challenge burst is the gold look over the lane's own bar.
        var (r, g, b, _) = lit.At((int)vos.LaneX(eVOSChannel.B) + 30, (int)vos.hitY + 8);
        Assert.True(r > b + 40 && g > b + 30, $"lane B's challenge burst is not drawn ({r}, {g}, {b})");

        // The hold lights the column above lane C.
        Assert.NotEqual(before.At((int)vos.LaneX(eVOSChannel.C), 0), lit.At((int)vos.LaneX(eVOSChannel.C), 0));

        // Heads on lanes A and C, the link half-way on lane B's line, which has no head of its own.
        // The note is still on its way: the note camera draws it where its lanes run at its depth.
        var y = (int)vos.NoteY(note.PrefectTime, 0.5f, 1.6f);
        int X(eVOSChannel lane) => (int)vos.NotePose(lane, note.PrefectTime, 0.5f, 1.6f).Position.X;
        foreach (var lane in new[] { eVOSChannel.A, eVOSChannel.C })
        {
            var head = lit.At(X(lane), y);
            Assert.True(head.R > head.B + 40 && head.G > head.B + 20, $"the head on lane {lane} is not drawn ({head.R}, {head.G}, {head.B})");
        }

        var link = lit.At(X(eVOSChannel.B), y);
        Assert.True(link.R > 230 && link.G > 220 && link.B > 160, $"the link between the heads is not drawn ({link.R}, {link.G}, {link.B})");
        Assert.Equal(before.At(X(eVOSChannel.D), y), lit.At(X(eVOSChannel.D), y));

        // Show time puts every lane effect out.
        vos.OnChangeShowTimeState(true);
        vos.OnChangeShowTimeState(false);
        Assert.False(vos.IsFxShown(eVOSChannel.C, "Long_Boom"));
        Assert.False(vos.IsFxShown(eVOSChannel.B, "Single_Boom_Crit"));
    }

    [Fact]
    public void The_note_camera_draws_a_far_note_small_and_near_the_middle_and_its_track_narrowing_into_the_distance()
    {
        using var scene = new WindowScene(fixture);
        var vos = scene.Open<UI_DanceVOS>("ui_dance_vos", "ui_dance_vos");
        var far = Single(eVOSChannel.D, 1.45f);
        var near = Single(eVOSChannel.D, 0.15f);
        foreach (var judge in new[] { far, near })
        {
            vos.OnNoteCreated(judge, 0);
            vos.UpdateNote(judge, 0, 1.6f);
        }

        scene.Step(0.01f);
        var picture = scene.Capture("vos_perspective");

        // Each note's white bar, read along the row through its middle: where it starts and ends.
        (int From, int To) Bar(int y)
        {
            var xs = Enumerable.Range(0, 480).Where(x => picture.At(x, y) is { R: > 230, G: > 230, B: > 230 }).ToArray();
            Assert.True(xs.Length > 0, $"no note drawn at height {y}");
            return (xs.Min(), xs.Max());
        }

        var farBar = Bar((int)vos.NoteY(1.45f, 0, 1.6f));
        var nearBar = Bar((int)vos.NoteY(0.15f, 0, 1.6f));
        Assert.True(farBar.To - farBar.From < (nearBar.To - nearBar.From) * 0.75, $"the far note ({farBar}) is not drawn smaller than the near one ({nearBar})");
        Assert.True((farBar.From + farBar.To) / 2 < (nearBar.From + nearBar.To) / 2 - 40, $"lane D does not run towards the middle ({farBar}, {nearBar})");

        // The track of lane D is drawn narrower at the top than at the hit line.
        int TrackWidth(int y) => Enumerable.Range(0, 480).Count(x => picture.At(x, y) is var c && c.R + c.G + c.B > picture.At(470, y).R * 3 + 12);
        Assert.True(TrackWidth(320) < TrackWidth(-200) - 40, $"the track is {TrackWidth(320)} wide at the top and {TrackWidth(-200)} at the bottom");
    }

    private static VOSNoteJudge Single(eVOSChannel lane, float perfectTime)
    {
        var judge = new VOSNoteJudge();
        judge.Init(new VOSNote { Type = eVOSNoteType.Single, Channel = lane, PrefectTime = perfectTime, NoteType = eNoteType.Normal });
        return judge;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void The_results_light_the_local_players_grade_and_the_victory_only_for_a_winner(byte grade, bool first)
    {
        using var scene = new WindowScene(fixture);
        UI_DanceResult.IsSelf = id => id == 7;
        var result = new ClientDanceResult();
        result.playerList.Add(Row(7, first ? (byte)1 : (byte)2, grade));
        result.playerList.Add(Row(8, first ? (byte)2 : (byte)1, 2));
        var window = scene.Open<UI_DanceResult>("ui_dance_result", "ui_dance_result", result);
        scene.Step();
        var picture = scene.Capture(first ? "result_grade_win" : "result_grade_lose");

        var effect = window.gradeRoot!.Transform.Find(UI_DanceResult.GradeEffectName)!;
        var letter = UI_DanceResult.GradeName(grade);
        Assert.Equal([letter], effect.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name));
        Assert.Equal(first, window.winRoot!.Transform.Find(UI_DanceResult.WinEffectName)!.SceneObject.ActiveInHierarchy);

        // The grade's light reaches past its letter's box: the edge of the effect is drawn.
        picture.Drawn("the grade effect", (-312, 230), (-296, 236));
    }

    private static ClientDanceResultPlayer Row(uint roleId, byte place, byte grade) =>
        new(new PlayerBaseInfo { m_nRoleID = roleId, m_strRoleName = "p" + roleId },
            new DancingResult { m_nRoleID = roleId, m_nPlace = place, m_nGrade = grade, m_nScore = 1000 });
}
