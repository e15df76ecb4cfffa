/*
 * Compares the draw items of a screen that has already been stepped with those of an equal screen
 * built after the change. The theory takes a name from Changes, steps one Screen until nothing is
 * refilled, runs Prepare and Apply on it and steps it again. It then does the same to a second
 * Screen in its own EngineLoop, but before that screen's first frame. The two facts check the
 * refill count and a disturbance of the item list by an earlier pass. The current loop and
 * TextMeasure.Current are shared by both screens, so each step that builds or changes a screen
 * must first select them.
 */
using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Time;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

/// <summary>
/// A steady screen repeats last frame's draw items instead of filling its widgets again. The truth for every change
/// is the same screen built fresh in another loop with the change already made: its first frame fills everything.
/// </summary>
public sealed class UiDrawCacheTests
{
    /// <summary>A screen of a clipped and an open panel with sprites, a sliced frame, labels and a texture.</summary>
    private sealed class Screen
    {
        /// <summary>
        /// Builds the same tree each time it is called, so two screens differ only by what Apply
        /// does afterwards. The loop is made current before the first object, because SceneObject
        /// and the helpers take no loop of their own.
        /// </summary>
        public Screen(EngineLoop loop, RenderTexture picture, RenderTexture other)
        {
            OtherPicture = other;
            Loop = loop;
            loop.MakeCurrent();
            Atlas = UiScene.MakeAtlas("cache", 7);
            var root = new SceneObject("UIRoot");
            root.AddComponent<UiRoot>();
            RootObject = root;
            Clipped = Panel("clipped", root.Transform, 2, new Vector3(-200, 0, 0));
            Clipped.Clipping = UiClipping.Clip;
            Clipped.ClipSize = new Vector2(300, 200);
            Open = Panel("open", root.Transform, 1, new Vector3(200, 0, 0));
            Frame = Sprite("frame", Clipped.Transform, 0, new Vector3(0, 0, 0));
            Frame.SpriteName = "frame";
            Frame.Type = UiSpriteType.Sliced;
            Frame.Width = 280;
            Frame.Height = 180;
            for (var i = 0; i < 6; i++)
            {
                // Boxes 0 to 2 go to the clipped panel and 3 to 5 to the open one, at x -60, -20
                // and 20, with depths 1, 2, 1 and then 2, 1, 2. Boxes 0 and 2 therefore share
                // panel, atlas and depth, which leaves sibling order to decide between them.
                Boxes.Add(Sprite("box" + i, i < 3 ? Clipped.Transform : Open.Transform, 1 + i % 2, new Vector3(-60 + 40 * (i % 3), 20, 0)));
            }

            Title = Label("title", Clipped.Transform, "[ff0000]Red[-] and plain", new Vector3(0, 60, 0));
            Caption = Label("caption", Open.Transform, "Caption", new Vector3(0, -60, 0));
            Picture = Child<UiTexture>("picture", Open.Transform, Vector3.Zero);
            Picture.RenderTarget = picture;
            Picture.Width = 64;
            Picture.Height = 32;
            Picture.Depth = 4;

            // Tied every frame to the frame's right edge and to the clipped panel's top, and to the screen's bottom.
            Tied = Sprite("tied", Open.Transform, 5, Vector3.Zero);
            Tied.AnchorUpdate = UiAnchorUpdate.OnUpdate;
            // Left and right both hang on the same edge of the frame, at -20 and +10, so the
            // anchors give this widget a width of 30 and not the one set by Sprite.
            Tied.LeftAnchor.Set(Frame.Transform, 1, -20);
            Tied.RightAnchor.Set(Frame.Transform, 1, 10);
            Tied.TopAnchor.Set(Clipped.Transform, 1, -5);
            Pinned = Sprite("pinned", Open.Transform, 5, Vector3.Zero);
            Pinned.AnchorUpdate = UiAnchorUpdate.OnUpdate;
            // Only the bottom edge is anchored, so x stays free and keeps whatever the transform
            // holds.
            Pinned.BottomAnchor.Set(root.Transform, 0, 4);
        }

        public UiSprite Tied { get; }

        public UiSprite Pinned { get; }

        public EngineLoop Loop { get; }

        public UiAtlas Atlas { get; }

        public SceneObject RootObject { get; }

        public UiPanel Clipped { get; }

        public UiPanel Open { get; }

        public UiSprite Frame { get; }

        public List<UiSprite> Boxes { get; } = [];

        public UiLabel Title { get; }

        public UiLabel Caption { get; }

        public UiTexture Picture { get; }

        /// <summary>
        /// Not drawn at first: the "texture" change swaps it in for the picture.
        /// </summary>
        public RenderTexture OtherPicture { get; }

        /// <summary>
        /// Also called from Apply to add a widget to a finished screen. It makes the loop current
        /// again because another screen may have been built since.
        /// </summary>
        public UiSprite Sprite(string name, Transform parent, int depth, Vector3 position)
        {
            Loop.MakeCurrent();
            var s = Child<UiSprite>(name, parent, position);
            s.Atlas = Atlas;
            s.SpriteName = "box";
            s.Width = 30;
            s.Height = 20;
            s.Depth = depth;
            return s;
        }

        /// <summary>
        /// Parents with false and then sets the local position, so the position counts from the
        /// parent. The component is added last, to an object that is already in place in the tree.
        /// </summary>
        private static T Child<T>(string name, Transform parent, Vector3 position)
            where T : Component, new()
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = position;
            return o.AddComponent<T>();
        }

        private static UiPanel Panel(string name, Transform parent, int depth, Vector3 position)
        {
            var p = Child<UiPanel>(name, parent, position);
            p.Depth = depth;
            return p;
        }

        private static UiLabel Label(string name, Transform parent, string text, Vector3 position)
        {
            var l = Child<UiLabel>(name, parent, position);
            l.Text = text;
            l.FontSize = 20;
            l.Width = 200;
            l.Height = 30;
            l.Depth = 3;
            return l;
        }

        /// <summary>
        /// Returns a copy of the items, since the render list is written again by the next frame
        /// and the tests compare frames with each other.
        /// </summary>
        public DrawItem[] Step()
        {
            Loop.Step(1 / 60f);
            return Loop.RenderList.Items.ToArray();
        }
    }

    /// <summary>
    /// Names the changes the theory runs through. Each name needs a case in Apply, and a name other
    /// than "nothing" or the hand-moved anchored widget must alter the drawn items, or the theory's
    /// last check fails.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "nothing", "sprite name", "sprite type", "fill amount", "fill direction", "inverted fill", "uv rect", "colour", "alpha",
        "pivot", "width", "height", "widget moved", "panel moved", "panel scaled", "widget turned", "panel alpha",
        "clip offset", "clipping off", "depth", "atlas", "atlas texture", "atlas gains the sprite", "switched off",
        "disabled", "destroyed", "widget added first", "moved to the other panel", "sibling order", "label text",
        "label text with more runs", "font size", "alignment", "caret", "text metrics", "texture", "texture uv",
        "screen size", "root fit", "anchor target resized", "anchor target moved", "anchor offset", "anchor panel clip",
        "anchored widget moved by hand",
    ];

    /// <summary>
    /// Makes one change on either screen: the steady one after its frames, the fresh one before its
    /// first. Both start from the constructor's values, so even the relative moves end alike: box 1
    /// goes from x -20 to -13 on each. "atlas gains the sprite" runs twice on the steady screen,
    /// which is harmless because it only assigns a name.
    /// </summary>
    private static void Apply(Screen s, string change)
    {
        s.Loop.MakeCurrent();
        var box = s.Boxes[1];
        switch (change)
        {
            case "nothing":
                break;
            case "sprite name":
                box.SpriteName = "frame";
                break;
            case "sprite type":
                s.Frame.Type = UiSpriteType.Simple;
                break;
            case "fill amount":
                box.Type = UiSpriteType.Filled;
                box.FillAmount = 0.25f;
                break;
            case "fill direction":
                box.Type = UiSpriteType.Filled;
                box.FillAmount = 0.5f;
                box.FillDirection = UiFillDirection.Vertical;
                break;
            case "inverted fill":
                box.Type = UiSpriteType.Filled;
                box.FillAmount = 0.5f;
                box.InvertFill = true;
                break;
            case "uv rect":
                box.UvRect = new RectF(0.5f, 0, 0.5f, 1);
                break;
            case "colour":
                box.Color = new Color(1, 0, 0);
                break;
            case "alpha":
                s.Frame.Alpha = 0.5f;
                break;
            case "pivot":
                box.Pivot = Vector2.Zero;
                break;
            case "width":
                box.Width = 50;
                break;
            case "height":
                box.Height = 40;
                break;
            case "widget moved":
                box.Transform.LocalPosition += new Vector3(7, 3, 0);
                break;
            case "panel moved":
                s.Open.Transform.LocalPosition += new Vector3(0, 25, 0);
                break;
            case "panel scaled":
                s.Clipped.Transform.LocalScale = new Vector3(2, 2, 1);
                break;
            case "widget turned":
                box.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
                break;
            case "panel alpha":
                s.Open.Alpha = 0.5f;
                break;
            case "clip offset":
                s.Clipped.ClipOffset = new Vector2(40, 0);
                break;
            case "clipping off":
                s.Clipped.Clipping = UiClipping.None;
                break;
            case "depth":
                // Lifts the box from depth 1 above the title at 3, so it has to move behind the
                // other items of its panel as well as be drawn.
                s.Boxes[0].Depth = 9;
                break;
            case "atlas":
                // Each screen gets its own new atlas here, so the comparison holds only if the
                // items depend on what the atlas contains and not on which object it is.
                box.Atlas = UiScene.MakeAtlas("cache2", 8);
                break;
            case "atlas texture":
                // Touches the atlas and no widget, yet all sprites of the screen share it, so the
                // change has to reach them through it.
                s.Atlas.TextureId = 11;
                break;
            case "atlas gains the sprite":
                // The atlas lacks this name until Prepare adds it, so on its own the line leaves
                // the box with nothing to draw.
                box.SpriteName = "late";
                break;
            case "switched off":
                box.SceneObject.SetActive(false);
                break;
            case "disabled":
                s.Title.Enabled = false;
                break;
            case "destroyed":
                SceneObject.Destroy(s.Boxes[0].SceneObject);
                break;
            case "widget added first":
                // Depth -1 lies under the frame's 0, so the new item comes first in its panel and
                // shifts the place of the items that follow.
                s.Sprite("added", s.Clipped.Transform, -1, new Vector3(0, -40, 0));
                break;
            case "moved to the other panel":
                // The local position (-20, 20) is kept, so the box jumps with its parent: the
                // panels stand at x -200 and 200, and the box goes from -220 to 180.
                box.Transform.SetParent(s.Open.Transform, false);
                break;
            case "sibling order":
                // The box of the same depth and atlas as the first box now comes before it.
                s.Boxes[2].Transform.SetAsFirstSibling();
                break;
            case "label text":
                s.Title.Text = "Other";
                break;
            case "label text with more runs":
                // Grows the title from two spans to five: three coloured letters and the two
                // spaces between them.
                s.Title.Text = "[00ff00]A[-] [0000ff]B[-] [ffffff]C[-]";
                break;
            case "font size":
                s.Caption.FontSize = 12;
                break;
            case "alignment":
                s.Caption.Alignment = UiTextAlign.Left;
                break;
            case "caret":
                s.Caption.CaretIndex = 3;
                break;
            case "text metrics":
                // Replaces a static that belongs to no screen. No label is touched, so the texts
                // must notice by themselves that their measurements are out of date.
                TextMeasure.Current = new FixedTextMetrics(0.75f);
                break;
            case "texture":
                s.Picture.RenderTarget = s.OtherPicture;
                break;
            case "texture uv":
                s.Picture.UvRect = new RectF(0, 0, 0.5f, 0.5f);
                break;
            case "screen size":
                s.Loop.ScreenWidth = 1920;
                s.Loop.ScreenHeight = 1080;
                break;
            case "root fit":
                s.RootObject.GetComponent<UiRoot>()!.FitWidth = true;
                s.Loop.ScreenWidth = 1000;
                break;
            case "anchor target resized":
                s.Frame.Width = 200;
                break;
            case "anchor target moved":
                s.Frame.Transform.LocalPosition = new Vector3(15, 0, 0);
                break;
            case "anchor offset":
                // Moves the right edge from +10 to +30 while the left stays at -20, so the width
                // goes from 30 to 50.
                s.Tied.RightAnchor.Absolute = 30;
                break;
            case "anchor panel clip":
                // Lowers the panel's top edge from 100 to 60. That cuts more of the panel's own
                // widgets and also pulls down the tied sprite, which sits in the other panel.
                s.Clipped.ClipSize = new Vector2(300, 120);
                break;
            case "anchored widget moved by hand":
                // Moves only y, which the bottom anchor puts back. Nothing would restore x, so it
                // has to stay at 0 for the frame to match the first one.
                s.Pinned.Transform.LocalPosition = new Vector3(0, 100, 0);
                break;
            default:
                // Stops a name in Changes that has no case here from running as if it were a
                // change.
                throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Runs before Apply on both screens. On the steady one it comes after a frame drawn without
    /// the sprite, so the atlas changes while the box already waits for the name.
    /// </summary>
    private static void Prepare(Screen s, string change)
    {
        // The sprite the atlas gains later is already there for the fresh screen.
        if (change == "atlas gains the sprite")
        {
            s.Atlas.Add(new UiSpriteData("late", new RectF(100, 0, 16, 16)));
        }
    }

    /// <summary>
    /// Runs one change through both screens and wants equal items, then checks that the change
    /// could be seen at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_after_a_change_draws_what_a_fresh_screen_with_the_change_draws(string change)
    {
        using var ui = new UiScene();
        var metrics = TextMeasure.Current;
        // Both screens get the same two textures, so that items which refer to them can compare
        // equal.
        var pictures = (new RenderTexture(64, 32), new RenderTexture(16, 16));
        var steady = new Screen(ui.Loop, pictures.Item1, pictures.Item2);
        steady.Step();
        var first = steady.Step();
        // The first frame filled the widgets and the second must fill none. Without this check the
        // frame after the change might match only because everything was being refilled anyway.
        Assert.Equal(0, UiSystem.For(steady.Loop).LastRefillCount);
        if (change == "atlas gains the sprite")
        {
            Apply(steady, change);
            // Box 1 now names a sprite the atlas does not have, so exactly its one item is
            // missing.
            Assert.Equal(first.Length - 1, steady.Step().Length);
        }

        Prepare(steady, change);
        Apply(steady, change);
        var repeated = steady.Step();

        // Puts the old metrics back so that the fresh screen is built under the same ones as the
        // steady screen was. Apply then changes them again if that is the case under test.
        TextMeasure.Current = metrics;
        var fresh = new Screen(new EngineLoop(new ManualClock()), pictures.Item1, pictures.Item2);
        Prepare(fresh, change);
        Apply(fresh, change);
        var truth = fresh.Step();
        // Building and changing the fresh screen left its loop current, so the scene's own loop is
        // selected again before the scene is disposed.
        ui.Loop.MakeCurrent();

        Assert.Equal(truth, repeated);

        // A widget tied every frame goes back where its anchors put it, whoever moved it.
        if (change is "nothing" or "anchored widget moved by hand")
        {
            Assert.Equal(first, truth);
        }
        else
        {
            // A change without visible effect would make the two screens equal for free, so the
            // result must also differ from the frame before it.
            Assert.NotEqual(first, truth);
        }
    }

    [Fact]
    public void A_steady_frame_fills_nothing_afresh_and_a_moved_widget_only_itself()
    {
        using var ui = new UiScene();
        var s = new Screen(ui.Loop, new RenderTexture(8, 8), new RenderTexture(8, 8));
        var first = s.Step();
        // The count is one for each widget: the frame, six boxes, two labels, the picture and the
        // two anchored sprites.
        Assert.Equal(12, UiSystem.For(s.Loop).LastRefillCount);

        Assert.Equal(first, s.Step());
        Assert.Equal(0, UiSystem.For(s.Loop).LastRefillCount);

        // Box 4 is a plain box that no anchor refers to, so moving it must not refill any
        // neighbour.
        s.Boxes[4].Transform.LocalPosition += new Vector3(1, 0, 0);
        s.Step();
        Assert.Equal(1, UiSystem.For(s.Loop).LastRefillCount);
    }

    /// <summary>
    /// Disturbs the list just before the UI writes to it. If the slot's old content were taken for
    /// granted, the first widget could come out as the empty quad left there.
    /// </summary>
    [Fact]
    public void An_item_dropped_before_a_widget_does_not_leave_its_place_to_be_taken_for_the_widgets_own()
    {
        using var ui = new UiScene();
        var s = new Screen(ui.Loop, new RenderTexture(8, 8), new RenderTexture(8, 8));

        // A pass before the UI adds an empty quad item and drops it again: the slot is written, the count unchanged.
        var drop = true;
        // Runs one place ahead of the UI pass. The lambda reads the captured variable in each
        // frame, so the test can turn the disturbance on and off without adding the pass again.
        s.Loop.AddPass(FramePhase.Render, UiSystem.PassOrder - 1, () =>
        {
            if (drop)
            {
                s.Loop.RenderList.BeginQuads(5, 1);
                s.Loop.RenderList.EndQuads(0);
            }
        });
        drop = false;
        var truth = s.Step();
        drop = true;
        // The first disturbed frame follows a clean one and the second follows a disturbed one;
        // both must repeat the clean frame.
        Assert.Equal(truth, s.Step());
        Assert.Equal(truth, s.Step());
    }
}
