using System.Numerics;
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.TestSupport;

/// <summary>
/// The Bubble note layer without a window: a note layer at the centre of the 1280x720 design screen, the note and
/// effect templates read from content/layouts as the content build packs them, and the pool made from them; a
/// pointer point of the window maps onto the layer as the UI root maps it at the design size.
/// </summary>
public sealed class BubblePlayField : IBubbleWindow
{
    public BubblePlayField()
    {
        GameUi.RegisterTypes();
        Root = new SceneObject("ui_dance_bubble");
        var layer = new SceneObject("NoteLayer");
        layer.Transform.SetParent(Root.Transform, false);
        NoteRoot = layer.Transform;
    }

    public SceneObject Root { get; }

    public Transform NoteRoot { get; }

    Transform? IBubbleWindow.NoteRoot => NoteRoot;

    /// <summary>A template of the Bubble package as the content build packs it, its atlases known; null when there is none.</summary>
    public static SceneObject? Template(string name)
    {
        GameUi.RegisterTypes();
        foreach (var atlas in (ReadOnlySpan<string>)["atlas_common", "atlas_bubble"])
        {
            if (Corvale.Engine.Ui.UiAtlas.Find(atlas) is null)
            {
                var json = File.ReadAllText(RepositoryRoot.Combine(["content", "ui", atlas + ".json"]));
                Corvale.Engine.Ui.UiAtlas.Register(Corvale.Engine.Ui.UiAtlas.FromJson(atlas, 0, json)!);
            }
        }

        var path = RepositoryRoot.Combine(["content", "layouts", BubbleNoteUIPool.Package, name + ".json"]);
        return File.Exists(path) ? LayoutLoader.LoadTemplate(File.ReadAllText(path), name) : null;
    }

    /// <summary>A pool with the note templates and its effects loaded.</summary>
    public BubbleNoteUIPool Pool()
    {
        var pool = new BubbleNoteUIPool(NoteRoot);
        pool.LoadEffects((name, done) => done(Template(name)), null);
        pool.SetUIPrefab(Template("ui_single_note"), Template("ui_double_note"), Template("ui_long_note"), Template("ui_slide_note"));
        return pool;
    }

    /// <summary>A controller of the prepared chart, with a pool, ready to dance.</summary>
    public BubbleNoteController Controller(MusicData music, BubbleChart chart, IDanceModule module, IDanceServer server,
        Action? onEnd = null, IDanceSounds? sounds = null, Item_t_dance_bubble? scores = null, ComboRatio[]? combos = null)
    {
        var ctrl = new BubbleNoteController();
        ctrl.Init(music, chart, scores ?? BubbleScoreConfig.Row(), combos ?? BubbleScoreConfig.Combos(), Pool(), module, server, onEnd, sounds);
        ctrl.danceState = DanceModelState.Dancing;
        return ctrl;
    }

    public Vector3 PointerAt(Vector2 screen) => new(screen.X - 640, 360 - screen.Y, 0);

    public Vector2 ScreenOf(Vector2 layerPoint)
    {
        var world = NoteRoot.TransformPoint(new Vector3(layerPoint, 0));
        return new Vector2(world.X + 640, 360 - world.Y);
    }

    /// <summary>
    /// Plays a chart by itself through the note layer's pointer input, frame by frame at <paramref name="fps"/> on the
    /// music clock, with every press <paramref name="offset"/> seconds off its judge time, until the dance ends.
    /// </summary>
    public static BubbleNoteController Play(MusicData music, BubbleChart chart, IDanceModule module, IDanceServer server, float offset = 0,
        float fps = 60, IDanceSounds? sounds = null)
    {
        var field = new BubblePlayField();
        var ctrl = field.Controller(music, chart, module, server, null, sounds);
        var input = new BubbleTouchInput(() => ctrl, () => field, _ => 0);
        var autoplay = new BubbleAutoplay(chart, offset);
        for (var frame = 1; ctrl.danceState == DanceModelState.Dancing; frame++)
        {
            if (frame > 1_000_000)
            {
                throw new InvalidOperationException("the dance did not end");
            }

            var now = frame / fps;
            autoplay.Drive(input, field, now);
            ctrl.Update(now);
        }

        return ctrl;
    }
}
