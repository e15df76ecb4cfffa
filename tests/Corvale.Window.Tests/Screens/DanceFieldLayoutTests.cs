using Corvale.Content;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.RoomDance;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// Each mode's play field drawn under the dance HUD, both from their real layouts, over a stage as bright as a
/// dancer's clothes: the HUD's settings and ranking keep off the field's rectangle, as the drawn widgets place them,
/// and the receptors show their own art, not what stands behind them.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class DanceFieldLayoutTests(WindowFixture fixture)
{
    private static readonly Color Dancer = Color.FromBytes(0xF0, 0x80, 0xA8);

    public static TheoryData<DanceModeType> Modes => [DanceModeType.VOS, DanceModeType.Track, DanceModeType.Quellan, DanceModeType.Bubble];

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_settings_and_the_ranking_keep_off_the_play_field_and_the_receptors_show_their_art(DanceModeType mode)
    {
        using var scene = new WindowScene(fixture);
        var stage = new SceneObject("stage");
        stage.Transform.SetParent(scene.Panel, false);
        var backdrop = stage.AddComponent<UiSprite>();
        (backdrop.Atlas, backdrop.SpriteName, backdrop.Depth, backdrop.Width, backdrop.Height, backdrop.Color) =
            (UiAtlas.Find("atlas_common"), "white", -50, WindowScene.Width, WindowScene.Height, Dancer);

        var (field, receptors) = OpenField(scene, mode);
        var hud = scene.Open<UI_Dance>("ui_dance", "ui_dance");
        // Four dancers: every row of the ranking is shown.
        foreach (var row in Enumerable.Range(1, 4))
        {
            hud.SceneObject.Find("Ranking/Player" + row)!.SetActive(true);
        }

        scene.Step();
        var picture = scene.Capture("field_" + mode.ToString().ToLowerInvariant());

        foreach (var part in new[] { "Settings", "Ranking" })
        {
            foreach (var w in Shown(hud.SceneObject.Find(part)!))
            {
                Assert.False(w.WorldRect.Overlaps(field), $"{part}/{w.SceneObject.Name} at {w.WorldRect} covers the {mode} field {field}");
            }
        }

        foreach (var receptor in receptors)
        {
            var (r, g, b) = ((int)(receptor.Color.R * 255), (int)(receptor.Color.G * 255), (int)(receptor.Color.B * 255));
            var at = receptor.WorldRect.Center;
            var c = picture.At((int)at.X, (int)at.Y);
            Assert.True(Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) < 30,
                $"the receptor {receptor.SceneObject.Transform.Parent?.SceneObject.Name}/{receptor.SceneObject.Name} shows {c}, not its own colour");
        }
    }

    /// <summary>Opens the mode's window and gives the rectangle its play field takes on the screen, and its receptors.</summary>
    private static (UiRect Field, UiSprite[] Receptors) OpenField(WindowScene scene, DanceModeType mode)
    {
        switch (mode)
        {
            case DanceModeType.VOS:
                {
                    var vos = scene.Open<UI_DanceVOS>("ui_dance_vos", "ui_dance_vos").SceneObject;
                    var bars = Enumerable.Range(1, 4).Select(n => vos.Find($"Lanes/Lane{n}/Bar")!.GetComponent<UiSprite>()!).ToArray();
                    return (Union([.. Shown(vos.Find("Tracks")!), .. Shown(vos.Find("Lanes")!)]), bars);
                }

            case DanceModeType.Track:
                {
                    // The side hints are shown while a side is to be played; the field lies between them, over the keys.
                    var track = scene.Open<UI_DanceTrack>("ui_dance_track", "ui_dance_track").SceneObject;
                    var parts = new[] { "PlayArea/HintLeft", "PlayArea/HintRight", "PlayArea/KeysLeft/Cap", "PlayArea/KeysRight/Cap" };
                    return (Union([.. parts.Select(p => track.Find(p)!.GetComponent<UiSprite>()!)]), []);
                }

            case DanceModeType.Quellan:
                {
                    // The beat bar is shown once the dance starts its rows.
                    var quellan = scene.Open<UI_DanceQuellan>("ui_dance_quellan", "ui_dance_quellan").SceneObject;
                    return (Union([.. Shown(quellan.Find("Bar")!, true), .. Shown(quellan.Find("Drums")!)]), []);
                }

            default:
                {
                    // The bubbles lie where the song's chart puts them, each as wide as a bubble's art.
                    var bubble = scene.Open<UI_DanceBubble>("ui_dance_bubble", "ui_dance_bubble").SceneObject;
                    var music = new MusicData { BPM = 120, FirstBeatTime = 2000, LastBeatTime = 60000 };
                    SampleBubbleCharts.Fill(music);
                    var layer = bubble.Find("NoteLayer")!.Transform.LocalToWorld;
                    var radius = SingleNoteSize(scene) / 2f;
                    var spots = music.EasyBubbleNotes!.Concat(music.HardBubbleNotes!)
                        .SelectMany(n => n.Channel == eNoteChannel.Double ? new[] { n.Position, n.Position_B } : [n.Position])
                        .Select(p => System.Numerics.Vector2.Transform(p, layer))
                        .Select(p => new UiRect(p.X - radius, p.Y - radius, p.X + radius, p.Y + radius));
                    return (spots.Aggregate((a, b) => a.Encapsulate(b)), []);
                }
        }
    }

    private static float SingleNoteSize(WindowScene scene)
    {
        var note = scene.Load("ui_dance_bubble", "ui_single_note");
        var size = note.GetComponentsInChildren<UiSprite>(true).Max(s => Math.Max(s.Width, s.Height));
        SceneObject.Destroy(note);
        return size;
    }

    private static IEnumerable<UiWidget> Shown(SceneObject root, bool hidden = false) =>
        root.GetComponentsInChildren<UiWidget>(hidden).Where(w => (hidden || w.SceneObject.ActiveInHierarchy) && w.Width > 0 && w.Height > 0);

    private static UiRect Union(IEnumerable<UiWidget> widgets) => widgets.Select(w => w.WorldRect).Aggregate((a, b) => a.Encapsulate(b));
}
