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
        var y = (int)vos.NoteY(note.PrefectTime, 0.5f, 1.6f);
        foreach (var lane in new[] { eVOSChannel.A, eVOSChannel.C })
        {
            var head = lit.At((int)vos.LaneX(lane), y);
            Assert.True(head.R > head.B + 40 && head.G > head.B + 20, $"the head on lane {lane} is not drawn ({head.R}, {head.G}, {head.B})");
        }

        var link = lit.At((int)vos.LaneX(eVOSChannel.B), y);
        Assert.True(link.R > 230 && link.G > 220 && link.B > 160, $"the link between the heads is not drawn ({link.R}, {link.G}, {link.B})");
        Assert.Equal(before.At((int)vos.LaneX(eVOSChannel.D), y), lit.At((int)vos.LaneX(eVOSChannel.D), y));

        // Show time puts every lane effect out.
        vos.OnChangeShowTimeState(true);
        vos.OnChangeShowTimeState(false);
        Assert.False(vos.IsFxShown(eVOSChannel.C, "Long_Boom"));
        Assert.False(vos.IsFxShown(eVOSChannel.B, "Single_Boom_Crit"));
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
