using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The results windows once visible: their authored show sequence grows the box from a smaller size and opens the
/// end shot, and the result's sound plays (the victory's for a winner, the other one otherwise). The VOS note layer
/// is filmed at twice its size and filtered down, so the notes' edges are smoothed.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class DanceResultShowTests(WindowFixture fixture)
{
    private const uint Self = 7;

    [Theory]
    [InlineData(false, true, "dance_win")]
    [InlineData(false, false, "dance_lose")]
    [InlineData(true, true, "dance_win")]
    [InlineData(true, false, "dance_lose")]
    public void Once_visible_the_results_grow_into_place_open_the_end_shot_and_sound_the_result(bool camp, bool win, string sound)
    {
        using var scene = new WindowScene(fixture);
        var sounds = new Sounds();
        var module = new DanceModule { Services = Services(sounds) };
        Assert.True(module.StartDance(new DanceParameter
        {
            stageAssetName = "DanceStage_1",
            musicID = 1001,
            danceMode = DanceModeType.VOS,
            diffLevel = DanceDifficultyLevel.Easy,
            isTrainCampDance = camp,
            dancerList = [new RoomPlayerInfo { m_nRoleID = Self, m_strRoleName = "me" }],
        }));
        AppInterface.DanceModule = module;
        UI_DanceResult.IsSelf = id => id == Self;
        var result = new ClientDanceResult();
        result.playerList.Add(Row(Self, place: win ? (byte)1 : (byte)2, grade: win ? (byte)2 : (byte)5));
        result.playerList.Add(Row(8, place: win ? (byte)2 : (byte)1, grade: 1));

        UIPanelBase window = camp
            ? scene.Open<UI_DanceResult_TranCamp>("ui_dance_result", "ui_dance_result_traincamp", result)
            : scene.Open<UI_DanceResult>("ui_dance_result", "ui_dance_result", result);
        scene.Step();

        // The grade effect lights the local player's letter.
        var gradeRoot = camp ? ((UI_DanceResult_TranCamp)window).gradeRoot : ((UI_DanceResult)window).gradeRoot;
        var looks = gradeRoot!.Transform.Find(UI_DanceResult.GradeEffectName)!.Children;
        Assert.Equal([win ? "A" : "D"], looks.Where(c => c.SceneObject.ActiveInHierarchy).Select(c => c.SceneObject.Name));

        // At rest the box reaches x = 360; just inside its edge is the box, outside it the dimmed stage.
        var atRest = scene.Capture("results_at_rest");
        var edge = ((330, -40), (350, 40));
        atRest.Drawn("the box's edge", (300, 0), (380, 0));
        var boxColour = atRest.At(340, 0);

        window.OnReadShow();
        scene.Step(0.01f);
        var growing = scene.Capture("results_growing");
        Assert.NotEqual(boxColour, growing.At(340, 0));
        Assert.False(module.Dance!.IsEndShotOpen, "the end shot opened before the box grew");

        scene.Step(0.05f, 12);
        var shown = scene.Capture("results_shown");
        Assert.Equal(boxColour, shown.At(340, 0));
        shown.Plain("the box is not back at its size", edge.Item1, edge.Item2);
        Assert.True(module.Dance.IsEndShotOpen, "the show sequence did not open the end shot");
        Assert.False(module.Dance.IsNpcShown, "the end shot leaves the fillers on the stage");
        Assert.Equal([sound], sounds.Effects);
    }

    [Fact]
    public void The_details_give_every_count_a_column_of_its_own_with_its_caption_clear_of_the_add_friend_button()
    {
        using var scene = new WindowScene(fixture);
        UI_DanceResult.IsSelf = id => id == Self;
        var result = new ClientDanceResult { dailyGold = 120, dailyExp = 300 };
        foreach (var (id, place) in new[] { (8u, (byte)1), (Self, (byte)2) })
        {
            result.playerList.Add(new(new PlayerBaseInfo { m_nRoleID = id, m_strRoleName = "p" + id }, new DancingResult
            {
                m_nRoleID = id,
                m_nPlace = place,
                m_nGrade = 2,
                m_nScore = 900,
                m_nPerfect = 11,
                m_nGreat = 22,
                m_nCool = 33,
                m_nBad = 44,
                m_nMiss = 55,
                m_nMaxCombo = 66,
            }));
        }

        var window = scene.Open<UI_DanceResult>("ui_dance_result", "ui_dance_result", result);
        window.cellResult.ForEach(c => c?.ChangeState(true));
        scene.Step(times: 3);
        var picture = scene.Capture("results_details");

        // Each level's count under the caption one level above it: Perfect under S_PERFECT, Bad under COOL.
        var row = window.cellResult[0]!;
        Assert.Equal(["11", "22", "33", "44", "55", "66"], new[] { row.s_perfectLbl, row.perfect, row.great, row.cool, row.missLbl, row.comboLbl }.Select(l => l!.Text));
        // The first row (a friend to add) at y 90: six columns 80 apart from x -210, each with its caption above
        // and its count below, and nothing between the last column and the add-friend button from x 255.
        foreach (var x in new[] { -210, -130, -50, 30, 110, 190 })
        {
            picture.Drawn($"the caption at x {x}", (x - 30, 97), (x + 30, 110));
            picture.Drawn($"the count at x {x}", (x - 30, 70), (x + 30, 88));
        }

        picture.Plain("the details run under the add-friend button", (232, 65), (252, 115));
        picture.Drawn("the add-friend button", (262, 75), (298, 105));

        // The day's gold and experience are named beside their totals.
        picture.Drawn("the gold caption", (-330, -210), (-230, -190));
        picture.Drawn("the experience caption", (-10, -210), (90, -190));
    }

    [Fact]
    public void The_note_layer_is_filmed_at_twice_its_size_and_its_edges_come_out_smoothed()
    {
        using var scene = new WindowScene(fixture);
        var vos = scene.Open<UI_DanceVOS>("ui_dance_vos", "ui_dance_vos");
        Assert.Equal((vos.noteTexture!.Width * 2, vos.noteTexture.Height * 2), (vos.rtt!.Width, vos.rtt.Height));

        // Long-note points (plain squares, 40 wide at their own size) on their way, each at a moment when its left
        // edge falls half-way across a screen pixel: filmed at the screen's size that pixel is all in or all out.
        var width = vos.noteTemplates[(int)VOSNoteJudge.eKind.LongSegment]!.GetComponent<UiSprite>()!.Width;
        var edges = new List<(float Lead, int Pixel, int Y)>();
        for (var lead = 0.2f; lead < 1.4f && edges.Count < 4; lead += 0.0005f)
        {
            var (at, scale) = vos.NotePose(eVOSChannel.C, lead, 0, 1.6f);
            var left = WindowScene.Width / 2 + at.X - (width * scale / 2);
            if (Math.Abs(left - MathF.Floor(left) - 0.5f) < 0.05f && edges.All(e => Math.Abs(e.Y - at.Y) > 40))
            {
                edges.Add((lead, (int)MathF.Floor(left) - (WindowScene.Width / 2), (int)MathF.Round(at.Y)));
            }
        }

        Assert.Equal(4, edges.Count);
        foreach (var (lead, _, _) in edges)
        {
            var judge = new VOSNoteJudge();
            judge.Init(new VOSNote { Type = eVOSNoteType.Long, longNoteType = eVOSLongType.Node, Channel = eVOSChannel.C, PrefectTime = lead, NoteType = eNoteType.Normal });
            vos.OnNoteCreated(judge, 0);
            vos.UpdateNote(judge, 0, 1.6f);
        }

        scene.Step(0.01f);
        var picture = scene.Capture("vos_notes_smoothed");

        // The edge pixel is a blend of the note and what lies beside it.
        foreach (var (lead, x, y) in edges)
        {
            var (outside, edge, inside) = (picture.At(x - 2, y).G, picture.At(x, y).G, picture.At(x + 2, y).G);
            Assert.True(inside > outside + 60, $"the note at {lead} s is not drawn ({outside}, {inside}) at ({x}, {y})");
            var share = (edge - outside) / (float)(inside - outside);
            Assert.True(share is > 0.25f and < 0.75f, $"the edge of the note at {lead} s is hard: {edge} between {outside} and {inside}");
        }

        fixture.Invoke(vos.OnHideWnd);
        Assert.Null(vos.rtt);
        Assert.Equal(System.Numerics.Vector3.One, vos.noteCamera!.Transform.LocalScale);
    }

    private static ClientDanceResultPlayer Row(uint roleId, byte place, byte grade) =>
        new(new PlayerBaseInfo { m_nRoleID = roleId, m_strRoleName = "p" + roleId },
            new DancingResult { m_nRoleID = roleId, m_nPlace = place, m_nGrade = grade, m_nScore = 1000 });

    private static DanceServices Services(Sounds sounds) => new()
    {
        Server = new RecordingDanceServer(),
        Music = sounds,
        Sounds = sounds,
        Content = new NoContent(),
        Dancers = new StandInDancerFactory(false),
        Ui = new NoUi(),
        EngineTime = () => 0,
        SelfRoleID = Self,
        MusicRow = _ => new Game.Resources.Item_t_music { f_MusicId = 1001, f_NodeFile = "song.xml" },
    };

    private sealed class Sounds : IDanceSounds, IDanceMusic
    {
        public List<string> Effects { get; } = [];

        public float Time => 0;

        public void PlayHit(string name)
        {
        }

        public void PlayHitLoop(string name)
        {
        }

        public void StopHitLoop()
        {
        }

        public void PlayEffect(string name) => Effects.Add(name);

        public void Preload(string name, Action done)
        {
        }

        public void Play(string name)
        {
        }

        public void Dispose()
        {
        }
    }

    /// <summary>Content that never arrives: the dance stays loading behind the results.</summary>
    private sealed class NoContent : IDanceContent
    {
        public void LoadMusicData(string songName, Action<MusicData?> done)
        {
        }

        public void LoadVosChart(string songName, Action<VOSMusicData?> done)
        {
        }

        public void LoadStage(string stageName, Action<bool> done)
        {
        }

        public void Release()
        {
        }
    }

    private sealed class NoUi : IDanceUi
    {
        public void ShowLoading(int rate, bool autoClose)
        {
        }

        public void ShowLoadingText(int rate, string text)
        {
        }

        public void CloseLoading()
        {
        }

        public void ShowTip(string text)
        {
        }

        public void CloseAllWindows()
        {
        }

        public void OpenInfoPanel(MusicData music, Action onDone)
        {
        }

        public void OpenHud(DanceBase dance)
        {
        }

        public void CloseHud()
        {
        }

        public void OpenVosWindow(Action<IVOSWindow?> ready)
        {
        }

        public void CloseVosWindow()
        {
        }

        public void OpenQuellanWindow(Action<IQuellanDrumDown?> ready)
        {
        }

        public void CloseQuellanWindow()
        {
        }

        public void OpenResults(ClientDanceResult? result, bool trainCamp)
        {
        }

        public void Leave(bool trainCamp)
        {
        }
    }
}
