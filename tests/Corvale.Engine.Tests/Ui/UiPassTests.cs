/*
 * Checks what the UI pass queues for drawing: order, clips, screen scaling, anchors, sprite types,
 * alpha and clicks. The tests build a scene, step it and compare the draw items, whose rectangles
 * are in screen pixels with y running down, while widgets are placed from the screen's centre with
 * y running up. The last two tests cover frames that are patched instead of walked in full. They
 * change the tree, step, and let AssertAsAFreshWalk force a full walk that must give the same
 * items and the same hovered object.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

public sealed class UiPassTests
{
    [Fact]
    public void DrawsPanelsByDepthThenWidgetsByDepthWithTheirClip()
    {
        using var ui = new UiScene();
        var high = ui.AddPanel("high", 5);
        var low = ui.AddPanel("low", 1);
        low.Clipping = UiClipping.Clip;
        // Centred on a 1280x720 screen, the clip runs from 640 - 100 = 540 and 360 - 50 = 310.
        low.ClipSize = new Vector2(200, 100);
        ui.AddSprite("h1", high.Transform, 0, 10, 10, new Vector3(0, 0, 0));
        ui.AddSprite("l9", low.Transform, 9, 10, 10, new Vector3(-50, 0, 0));
        ui.AddSprite("l2", low.Transform, 2, 10, 10, new Vector3(50, 0, 0));
        ui.Step();

        var items = ui.Items();
        Assert.Equal(3, items.Count);

        // Low panel first (its depth-2 widget, then depth 9), the high panel last, whatever the widget depths.
        Assert.All(items.Take(2), i => Assert.Equal(new RectF(540, 310, 200, 100), i.Clip));
        // An item from a panel without clipping carries a clip of zero width.
        Assert.Equal(0, items[2].Clip.Width);
        // Half of the 10 wide sprite comes off its centre: 640 + 50 - 5 = 685, then 585 for the
        // widget at -50 and 635 for the one in the middle.
        Assert.Equal([685f, 585f, 635f], items.Select(i => i.Rect.X));
    }

    [Fact]
    public void EqualDepthsKeepOneAtlasTogether()
    {
        using var ui = new UiScene();
        var panel = ui.AddPanel("p", 0);
        var other = UiScene.MakeAtlas("other", 9);
        for (var i = 0; i < 6; i++)
        {
            // All six share depth 3 while their atlases alternate, so creation order would give 7,
            // 9, 7, 9, 7, 9. Equal depth is what leaves the pass free to group them.
            var s = ui.AddSprite("s" + i, panel.Transform, 3, 10, 10, collider: false);
            s.Atlas = i % 2 == 0 ? UiScene.TestAtlas : other;
        }

        ui.Step();
        var textures = ui.Items().Select(i => i.TextureId).ToList();
        Assert.Equal([7, 7, 7, 9, 9, 9], textures);
    }

    [Fact]
    public void DepthOrderWithinAPanelFollowsDepthNotCreation()
    {
        using var ui = new UiScene();
        var panel = ui.AddPanel("p", 0);
        ui.AddSprite("top", panel.Transform, 10, 10, 10, new Vector3(100, 0, 0), collider: false);
        // Depths may be negative: -1 sorts under 10 although this sprite is created later.
        ui.AddSprite("bottom", panel.Transform, -1, 10, 10, new Vector3(-100, 0, 0), collider: false);
        ui.Step();

        var xs = ui.Items().Select(i => i.Rect.X).ToList();
        Assert.Equal([535f, 735f], xs);
    }

    [Fact]
    public void ScreenScalesTheDesignResolution()
    {
        using var ui = new UiScene(1920, 1080);
        var panel = ui.AddPanel("p", 0);
        ui.AddSprite("s", panel.Transform, 0, 100, 50, new Vector3(100, 0, 0), collider: false);
        ui.Step();

        var item = Assert.Single(ui.Items());
        // The scale is 1080 / 720 = 1.5, so the 100x50 sprite becomes 150x75 and its centre moves
        // 150 to the right of 960, which puts the left edge at 960 + 75. The source rectangle is
        // in atlas pixels and does not scale.
        Assert.Equal(new RectF(960 + 75, 540 - 37.5f, 150, 75), item.Rect);
        Assert.Equal(new RectF(0, 0, 32, 32), item.Source);
    }

    [Fact]
    public void AnchorsFollowAScreenResize()
    {
        using var ui = new UiScene();
        var s = ui.AddSprite("corner", ui.RootObject.Transform, 0, 100, 40, collider: false);
        s.AnchorUpdate = UiAnchorUpdate.OnUpdate;
        // With just the right and top sides anchored, the widget keeps its 100x40 size and is
        // moved instead of stretched. The offset of -10 leaves a margin inside the corner.
        s.RightAnchor.Set(ui.RootObject.Transform, 1, -10);
        s.TopAnchor.Set(ui.RootObject.Transform, 1, -10);
        ui.Step();
        Assert.Equal(new Vector3(640 - 10 - 50, 360 - 10 - 20, 0), s.Transform.LocalPosition);

        // Twice the height: the scale doubles, the UI space widens to 1280 x 720 of a 2:1 screen -> 1440 wide.
        ui.Loop.ScreenWidth = 2880;
        ui.Loop.ScreenHeight = 1440;
        ui.Step();
        Assert.Equal(new Vector3(720 - 60, 360 - 30, 0), s.Transform.LocalPosition);
        var item = Assert.Single(ui.Items());
        // At scale 2 the margin of 10 becomes 20 pixels and the sprite 200x80, so its left edge is
        // 2880 - 20 - 200 = 2660.
        Assert.Equal(new RectF(2880 - 20 - 200, 20, 200, 80), item.Rect);
    }

    [Fact]
    public void StretchAnchorsSizeTheWidgetToItsTarget()
    {
        using var ui = new UiScene();
        var frame = ui.AddSprite("frame", ui.RootObject.Transform, 0, 300, 200, new Vector3(50, 20, 0), collider: false);
        var inner = ui.AddSprite("inner", frame.Transform, 1, 10, 10, collider: false);
        // The offsets run left, bottom, right, top, with positive values pointing right and up.
        // They take 10 off both sides and 20 off top and bottom: 300 - 20 = 280 and 200 - 40 =
        // 160.
        inner.SetAnchor(frame.Transform, 10, 20, -10, -20);
        ui.Step();

        Assert.Equal(280, inner.Width);
        Assert.Equal(160, inner.Height);
        Assert.Equal(new UiRect(50 - 140, 20 - 80, 50 + 140, 20 + 80), inner.WorldRect);

        // OnStart anchors do not follow later changes until asked.
        frame.Width = 400;
        ui.Step();
        Assert.Equal(280, inner.Width);
        // The reset makes the next step work the anchors out again, so the width becomes 400 - 20
        // = 380.
        inner.ResetAnchors();
        ui.Step();
        Assert.Equal(380, inner.Width);
    }

    [Fact]
    public void SlicedSpriteEmitsNinePlainTextures()
    {
        using var ui = new UiScene();
        var s = ui.AddSprite("f", ui.RootObject.Transform, 0, 100, 60, collider: false);
        s.SpriteName = "frame";
        s.Type = UiSpriteType.Sliced;
        ui.Step();

        var items = ui.Items();
        Assert.Equal(9, items.Count);
        Assert.All(items, i => Assert.Equal(DrawKind.Texture, i.Kind));

        // Bottom-left corner keeps its 10x10 pixels; the centre stretches to 80x40 from the source's 10x10.
        Assert.Contains(items, i => i.Rect == new RectF(590, 380, 10, 10) && i.Source == new RectF(64, 20, 10, 10));
        Assert.Contains(items, i => i.Rect == new RectF(600, 340, 80, 40) && i.Source == new RectF(74, 10, 10, 10));
        // The nine pieces must add up to the area of the whole widget, which catches a piece of
        // the wrong size among those not checked by rectangle above.
        Assert.Equal(100 * 60, items.Sum(i => i.Rect.Width * i.Rect.Height), 3);
    }

    [Theory]
    [InlineData(UiFillDirection.Horizontal, false, 0.25f, 590, 330, 25, 60, 0, 0, 8, 32)]
    [InlineData(UiFillDirection.Horizontal, true, 0.25f, 665, 330, 25, 60, 24, 0, 8, 32)]
    [InlineData(UiFillDirection.Vertical, false, 0.5f, 590, 360, 100, 30, 0, 16, 32, 16)]
    public void FilledSpriteShowsItsShare(UiFillDirection dir, bool invert, float fill,
        float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        using var ui = new UiScene();
        var s = ui.AddSprite("bar", ui.RootObject.Transform, 0, 100, 60, collider: false);
        s.Type = UiSpriteType.Filled;
        s.FillDirection = dir;
        s.InvertFill = invert;
        s.FillAmount = fill;
        ui.Step();

        var item = Assert.Single(ui.Items());
        // The share cuts the source as well as the rectangle, so the picture is cropped and not
        // squeezed: 0.25 of 100 is 25 and of 32 is 8. Inverted, the right end is kept, from 590 +
        // 75 = 665 and source 24. The vertical fill keeps the bottom half, from 330 + 30 = 360 and
        // source 16.
        Assert.Equal(new RectF(x, y, w, h), item.Rect);
        Assert.Equal(new RectF(sx, sy, sw, sh), item.Source);
    }

    [Fact]
    public void PanelAlphaAndHiddenObjectsAreHonoured()
    {
        using var ui = new UiScene();
        var panel = ui.AddPanel("p", 0);
        panel.Alpha = 0.5f;
        var a = ui.AddSprite("a", panel.Transform, 0, 10, 10, collider: false);
        a.Alpha = 0.5f;
        var b = ui.AddSprite("b", panel.Transform, 0, 10, 10, collider: false);
        b.SceneObject.SetActive(false);
        // The child hangs under a, so its alpha is panel 0.5 times a 0.5 times its own 0.5 =
        // 0.125. These powers of two are exact as floats and can be compared without a tolerance.
        var child = ui.AddSprite("child", a.Transform, 1, 10, 10, collider: false);
        child.Alpha = 0.5f;
        ui.Step();

        // A widget's alpha fades the widgets under it too.
        Assert.Equal([0.25f, 0.125f], ui.Items().Select(i => i.Color.A));

        a.Alpha = 0;
        ui.Step();
        // Alpha 0 on a removes its child as well, and fully faded widgets queue no items at all.
        Assert.Empty(ui.Items());
    }

    [Fact]
    public void WhatAClickShowsIsDrawnInTheSameFrame()
    {
        using var ui = new UiScene();
        var panel = ui.AddPanel("p", 0);
        var button = ui.AddSprite("button", panel.Transform, 0, 50, 50);
        var hidden = ui.AddSprite("hidden", panel.Transform, 1, 10, 10, new Vector3(200, 0, 0), collider: false);
        hidden.SceneObject.SetActive(false);
        // The handler shows, creates and destroys objects while input is being handled, so the
        // pass has to see all three changes when it collects that frame's items.
        UiEventListener.Get(button.SceneObject).ClickHandler = _ =>
        {
            hidden.SceneObject.SetActive(true);
            ui.AddSprite("created", panel.Transform, 2, 10, 10, new Vector3(-200, 0, 0), collider: false);
            SceneObject.Destroy(button.SceneObject);
        };

        ui.Press(UiScene.Screen(0, 0));
        // The press alone draws just the button; the click comes with the release.
        Assert.Single(ui.Items());
        ui.Release();

        // The shown sprite is at 640 + 200 - 5 = 835 and the created one at 640 - 200 - 5 = 435; a
        // third item would be the destroyed button.
        Assert.Equal([835f, 435f], ui.Items().Select(i => i.Rect.X));
    }

    [Fact]
    public void AddChildCopiesATemplateUnderTheParentWithItsName()
    {
        using var ui = new UiScene();
        var parent = ui.Add("grid");
        parent.Layer = 5;
        // Position, scale and layer all differ from what the copy should end up with, so a value
        // carried over from the template would show.
        var template = ui.Add("cell", position: new Vector3(30, 40, 0));
        template.Layer = 1;
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        ui.AddSprite("icon", template.Transform, 0, 10, 10, collider: false);

        var copy = UiTools.AddChild(parent, template);
        Assert.Equal("cell", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(5, copy.Layer);
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
        Assert.NotSame(template.Find("icon")!.GetComponent<UiSprite>(), copy.Find("icon")!.GetComponent<UiSprite>());
        // The copied sprite must find the scene's root from its new place in the tree.
        Assert.Same(ui.Root, copy.Find("icon")!.GetComponent<UiSprite>()!.Root);
    }

    [Fact]
    public void NestedPanelsClipToTheOverlapAndAnEmptyOverlapHidesAll()
    {
        using var ui = new UiScene();
        var outer = ui.AddPanel("outer", 1);
        outer.Clipping = UiClipping.Clip;
        outer.ClipSize = new Vector2(200, 200);
        var inner = ui.AddPanel("inner", 2, outer.Transform);
        inner.Transform.LocalPosition = new Vector3(100, 0, 0);
        inner.Clipping = UiClipping.Clip;
        inner.ClipSize = new Vector2(100, 100);
        ui.AddSprite("s", inner.Transform, 0, 10, 10, collider: false);
        ui.Step();

        var item = Assert.Single(ui.Items());
        // The outer clip spans 540 to 740 across; the inner one, centred on 740, spans 690 to 790.
        // They share 690 to 740, which is 50 wide, and the inner height of 100 lies wholly within
        // the outer 200.
        Assert.Equal(new RectF(690, 310, 50, 100), item.Clip);

        // At 400 the inner clip starts at 640 + 400 - 50 = 990, past the outer edge at 740, so
        // nothing is left to draw.
        inner.Transform.LocalPosition = new Vector3(400, 0, 0);
        ui.Step();
        Assert.Empty(ui.Items());
    }

    [Fact]
    public void ShowingHidingAndMovingOneWidgetAmongManyWalksOnlyItsSubtree()
    {
        using var ui = new UiScene();
        var field = ui.AddPanel("field", 1);
        var pool = ui.Add("pool");
        pool.SetActive(false);
        var notes = new List<UiSprite>();
        for (var i = 0; i < 400; i++)
        {
            // Rows of 40 sprites stand 12 apart and are 10 wide, so they do not overlap and the
            // pointer on one centre hits one note. Note 123 is in column 3 of row 3, at (-204,
            // -24).
            notes.Add(ui.AddSprite("n" + i, field.Transform, i % 7, 10, 10, new Vector3((i % 40 * 12) - 240, (i / 40 * 12) - 60, 0)));
        }

        var note = notes[123];
        // The child gets no collider, so the note beneath it stays the hovered object.
        var child = ui.AddSprite("child", note.Transform, 9, 4, 4, collider: false);
        ui.Input.MoveMouse(UiScene.Screen(note.Transform.Position.X, note.Transform.Position.Y));
        ui.Step();
        var system = UiSystem.For(ui.Loop);
        Assert.Same(note.SceneObject, system.Hovered);
        // Read after the first step, so that building the scene does not count against the changes
        // below.
        var walks = system.Walks;

        // As a pool does it: hidden and parked under an object that is off, then brought back and shown on top.
        Action[] changes =
        [
            () => note.SceneObject.SetActive(false),
            () => note.SceneObject.SetActive(true),
            () => note.Alpha = 0.5f,
            () => note.Depth = 20,
            () =>
            {
                note.SceneObject.SetActive(false);
                note.Transform.SetParent(pool.Transform, false);
            },
            () =>
            {
                note.Transform.SetParent(field.Transform, false);
                note.Depth = 3;
                note.SceneObject.SetActive(true);
            },
            () => child.Enabled = false,
        ];
        // The changes run in order on the same note, and each starts from the state the one before
        // it left.
        foreach (var change in changes)
        {
            change();
            ui.Step();
            Assert.Equal(walks, system.Walks);
            AssertAsAFreshWalk(ui);
            // The comparison forces a walk of its own, so the baseline has to be read again before
            // the next change.
            walks = system.Walks;
        }
    }

    [Fact]
    public void PatchedFramesDrawAndHitAsAFreshWalkOfTheTree()
    {
        using var ui = new UiScene();
        // The fixed seed replays the same changes in every run. Adding or removing a draw from it,
        // here or in Change, shifts all the changes that follow.
        var random = new Random(7);
        var other = UiScene.MakeAtlas("other", 9);
        var low = ui.AddPanel("low", 1);
        low.Clipping = UiClipping.Clip;
        low.ClipSize = new Vector2(400, 300);
        UiPanel[] panels = [ui.AddPanel("high", 2), low];
        var nested = ui.AddPanel("nested", 3, panels[0].Transform);
        nested.Alpha = 0.8f;
        // The order matters to Change, which moves containers to the first two entries only; the
        // nested panel is last.
        panels = [.. panels, nested];
        var pool = ui.Add("pool");
        pool.SetActive(false);
        var containers = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            containers.Add(ui.Add("c" + i, panels[i % 3].Transform, new Vector3((i * 60) - 150, (i % 2 * 80) - 40, 0)));
        }

        var sprites = new List<UiSprite>();
        for (var i = 0; i < 60; i++)
        {
            var parent = containers[random.Next(containers.Count)].Transform;
            // Three depths among this many sprites make ties common, so the order among equals is
            // tested too. Every third sprite has no collider.
            var s = ui.AddSprite("s" + i, parent, random.Next(3), 16, 16, new Vector3(random.Next(-30, 30), random.Next(-30, 30), 0),
                collider: i % 3 != 0);
            sprites.Add(s);
            if (i % 4 == 0)
            {
                sprites.Add(ui.AddSprite("s" + i + "/child", s.Transform, random.Next(3), 8, 8, new Vector3(6, 6, 0), collider: i % 8 == 0));
            }
        }

        ui.Step();
        var system = UiSystem.For(ui.Loop);
        var (walks, walksAsked) = (0, 0);
        for (var round = 0; round < 150; round++)
        {
            // Two frames of changes patched one after the other, then a look at what a walk of everything finds.
            var before = system.Walks;
            for (var frame = 0; frame < 2; frame++)
            {
                var changed = sprites[0];
                // One to three changes fall in the same frame, so a patch also has to cope with
                // changes that touch the same subtree.
                for (var n = random.Next(1, 4); n > 0; n--)
                {
                    changed = sprites[random.Next(sprites.Count)];
                    walksAsked += Change(random, changed, containers, panels, pool, other) ? 1 : 0;
                }

                // On the last sprite changed: where a patch may have put something in the wrong place.
                var target = changed.Transform.Position;
                ui.Input.MoveMouse(UiScene.Screen(target.X, target.Y));
                ui.Step();
            }

            // Taken before the comparison, whose forced walk must not be counted; the next round
            // reads its starting value after that walk.
            walks += system.Walks - before;
            AssertAsAFreshWalk(ui);
        }

        // Only a panel's change walks everything.
        Assert.InRange(walks, 1, walksAsked);
    }

    /// <summary>Makes one random change to the tree about <paramref name="s"/>; true when it is one that makes the pass walk everything (a panel's).</summary>
    private static bool Change(Random random, UiSprite s, List<SceneObject> containers, UiPanel[] panels, SceneObject pool, UiAtlas other)
    {
        switch (random.Next(10))
        {
            case 0:
                // One time in four a whole container is switched, so a subtree of many sprites
                // goes or comes back at once.
                var obj = random.Next(4) == 0 ? containers[random.Next(containers.Count)] : s.SceneObject;
                obj.SetActive(!obj.ActiveSelf);
                break;
            case 1:
                // Gives 0, 0.5 or 1, so a sprite and those under it can also vanish and return
                // through alpha.
                s.Alpha = random.Next(3) * 0.5f;
                break;
            case 2:
                s.Depth = random.Next(3);
                break;
            case 3:
                s.Atlas = ReferenceEquals(s.Atlas, other) ? UiScene.TestAtlas : other;
                break;
            case 4:
                // Never under itself: sprites only go to containers, the pool or another sprite's place among its siblings.
                var to = random.Next(5) == 0 ? pool.Transform : containers[random.Next(containers.Count)].Transform;
                if (!to.IsChildOf(s.Transform))
                {
                    s.Transform.SetParent(to, false);
                }

                break;
            case 5:
                // The index can lie beyond the last sibling, for example for a sprite that is its
                // parent's sole child.
                s.Transform.SetSiblingIndex(random.Next(8));
                break;
            case 6:
                s.Enabled = !s.Enabled;
                break;
            case 7:
                if (s.GetComponent<UiCollider>() is { } c)
                {
                    // A collider draws nothing, so a mistake here shows in the hovered object and
                    // not in the items.
                    c.Enabled = !c.Enabled;
                }

                break;
            case 8:
                var container = containers[random.Next(containers.Count)];
                container.Transform.SetParent(panels[random.Next(2)].Transform, false);
                // Inactive panels are searched for too: moving a container counts as a panel
                // change when a panel lies anywhere under it, otherwise the move should be
                // patched.
                return container.GetComponentInChildren<UiPanel>(true) is not null;
            default:
                // Two times in three this case changes nothing, which keeps full walks rare among
                // the rounds.
                if (random.Next(3) == 0)
                {
                    panels[random.Next(panels.Length)].Alpha = 0.5f + (random.Next(2) * 0.5f);
                    return true;
                }

                break;
        }

        return false;
    }

    // What the last frame drew and what the pointer hovered against the same after a walk of the whole tree.
    private static void AssertAsAFreshWalk(UiScene ui)
    {
        var system = UiSystem.For(ui.Loop);
        // Both are taken before the forced walk; read later, the walked frame would be compared
        // with itself.
        var (items, hovered) = (ui.Items(), system.Hovered);
        // Raising the version makes the next step walk the whole tree although nothing in it
        // changed. This adds to the system's walk count, which callers must allow for.
        HierarchyVersion.Bump();
        ui.Step();
        Assert.Equal(items, ui.Items());
        Assert.Same(hovered, system.Hovered);
    }
}
