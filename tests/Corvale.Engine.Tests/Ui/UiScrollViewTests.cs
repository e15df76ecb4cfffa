/*
 * Drives scroll views by dragging, by scroll bar and by direct moves, and checks where the content
 * comes to rest. Scrolling moves the view's own transform and shifts the panel's clip offset by
 * the opposite amount, so the clip window stays put on screen while the content passes beneath it.
 * The drag tests on the edges and momentum share Build, which leaves a scroll range of 200; the
 * wrapping and centring tests set up their own content. Glides and springs need frames to play
 * out, whereas MoveRelative and the scroll bar act at once.
 */
using System.Numerics;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

public sealed class UiScrollViewTests
{
    /// <summary>A 200x100 view (y -50..50) over 300 px of content whose top starts at the view's top.</summary>
    private static (UiScene Ui, UiScrollView View, UiPanel Panel) Build(UiDragEffect effect)
    {
        var ui = new UiScene();
        var panel = ui.AddPanel("view", 1);
        panel.Clipping = UiClipping.Clip;
        panel.ClipSize = new Vector2(200, 100);
        var view = panel.SceneObject.AddComponent<UiScrollView>();
        view.Movement = UiScrollMovement.Vertical;
        view.DragEffect = effect;
        // With the pivot at its top centre, the sprite placed at y 50 reaches from 50 down to
        // -250. The view ends at -50, which leaves 300 - 100 = 200 to scroll.
        var content = ui.AddSprite("content", panel.Transform, 0, 200, 300, new Vector3(0, 50, 0));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SceneObject.AddComponent<UiDragScrollView>();
        ui.Step();
        return (ui, view, panel);
    }

    [Fact]
    public void WithoutSpringTheContentIsClampedToItsRange()
    {
        var (ui, view, panel) = Build(UiDragEffect.Momentum);
        using var scope = ui;

        ui.Press(UiScene.Screen(0, 0));
        ui.MoveTo(UiScene.Screen(0, -30)); // pull down past the top: held at the start
        Assert.Equal(0, view.Transform.LocalPosition.Y, 3);

        // The content follows the pointer's movement since the previous frame, not since the
        // press: from -30 to 120 is 150, even though the first 30 were swallowed by the clamp.
        ui.MoveTo(UiScene.Screen(0, 120));
        Assert.Equal(150, view.Transform.LocalPosition.Y, 3);
        ui.MoveTo(UiScene.Screen(0, 400)); // far past the end: held at the 200 px range
        Assert.Equal(200, view.Transform.LocalPosition.Y, 3);
        ui.Release();
        // Half a second of frames shows that no leftover momentum carries the content past the
        // end.
        ui.Step(1f / 60, 30);

        Assert.Equal(200, view.Transform.LocalPosition.Y, 3);
        Assert.Equal(-200, panel.ClipOffset.Y, 3);
        Assert.Equal(Vector2.Zero, view.CurrentMomentum);
    }

    [Fact]
    public void PastTheEdgeTheContentSpringsBackAfterRelease()
    {
        var (ui, view, _) = Build(UiDragEffect.MomentumAndSpring);
        using var scope = ui;

        ui.Press(UiScene.Screen(0, 0));
        // This move starts inside the range, so it counts in full and takes the content to -40.
        // The next 40 count half, which gives -60.
        ui.MoveTo(UiScene.Screen(0, -40));
        ui.MoveTo(UiScene.Screen(0, -80)); // already past the edge: follows at half speed
        Assert.Equal(-60, view.Transform.LocalPosition.Y, 3);
        ui.Release();

        Assert.True(view.IsSpringing);
        var before = view.Transform.LocalPosition.Y;
        ui.Step();
        var during = view.Transform.LocalPosition.Y;
        // One frame may only bring the content closer to the edge, without overshooting it; the 90
        // frames that follow give the spring time to finish.
        Assert.InRange(during, before, 0);
        ui.Step(1f / 60, 90);

        Assert.False(view.IsSpringing);
        Assert.Equal(0, view.Transform.LocalPosition.Y, 3);
        Assert.Equal(0, view.Panel!.ClipOffset.Y, 3);
    }

    [Fact]
    public void MomentumCarriesOnAfterReleaseAndStopsInsideTheRange()
    {
        var (ui, view, _) = Build(UiDragEffect.MomentumAndSpring);
        using var scope = ui;
        ui.Press(UiScene.Screen(0, 0));
        ui.MoveTo(UiScene.Screen(0, 20));
        // Two moves in consecutive frames leave the content with speed at the release. The
        // position is read straight after that, so anything further is glide alone.
        ui.MoveTo(UiScene.Screen(0, 40));
        ui.Release();
        var released = view.Transform.LocalPosition.Y;
        ui.Step(1f / 60, 120);

        var rest = view.Transform.LocalPosition.Y;
        Assert.True(rest > released + 10, $"glided from {released} to {rest}");
        Assert.InRange(rest, 0, 200.001f);
        Assert.Equal(Vector2.Zero, view.CurrentMomentum);
    }

    [Fact]
    public void ScrollBarShowsThePositionAndMovesTheContent()
    {
        var (ui, view, _) = Build(UiDragEffect.Momentum);
        using var scope = ui;
        var barObj = ui.Add("bar", ui.RootObject.Transform);
        var track = barObj.AddComponent<UiSprite>();
        track.Width = 10;
        track.Height = 100;
        var bar = barObj.AddComponent<UiScrollBar>();
        bar.Direction = UiBarDirection.TopToBottom;
        var handle = ui.AddSprite("handle", barObj.Transform, 1, 10, 10, collider: false);
        bar.Foreground = handle;
        view.VerticalScrollBar = bar;

        // The bar was attached after the last frame, so it is brought up to date by hand. Its size
        // is the visible share, 100 / 300, and on a track 100 high that makes a handle of 33 whole
        // pixels.
        view.UpdateScrollbars();
        Assert.Equal(1f / 3, bar.BarSize, 3);
        Assert.Equal(0, bar.Value, 3);
        Assert.Equal(33, handle.Height);

        // Half of the 200 range, hence a bar value of 0.5. The link works both ways: setting the
        // value to 1 below moves the content to 200.
        view.MoveRelative(new Vector3(0, 100, 0));
        Assert.Equal(0.5f, bar.Value, 3);

        bar.Value = 1;
        Assert.Equal(200, view.Transform.LocalPosition.Y, 3);

        view.ResetPosition();
        Assert.Equal(0, view.Transform.LocalPosition.Y, 3);
        Assert.Equal(0, bar.Value, 3);
    }

    [Fact]
    public void WrapContentRecyclesCellsAndReportsLineIndices()
    {
        using var ui = new UiScene();
        var panel = ui.AddPanel("view", 1);
        panel.Clipping = UiClipping.Clip;
        panel.ClipSize = new Vector2(200, 200);
        var view = panel.SceneObject.AddComponent<UiScrollView>();
        view.DragEffect = UiDragEffect.Momentum;
        var content = ui.Add("content", panel.Transform, new Vector3(0, 50, 0));
        var wrap = content.AddComponent<UiWrapContent>();
        // Six cells of 50 make a pool 300 high, so a cell that is recycled jumps by 300, which is
        // six lines.
        wrap.ItemSize = 50;
        wrap.MinIndex = 0;
        wrap.MaxIndex = 19;
        var reported = new Dictionary<string, int>();
        // Keeps only the latest line reported for each cell, so the checks below see the current
        // assignment.
        wrap.OnInitializeItem = (cell, _, line) => reported[cell.Name] = line;
        for (var i = 0; i < 6; i++)
        {
            ui.AddSprite("cell" + i, content.Transform, 0, 200, 50, collider: false);
        }

        ui.Step();
        Assert.Equal([0, 1, 2, 3, 4, 5], Enumerable.Range(0, 6).Select(i => reported["cell" + i]));

        // Scroll 180 down the list: the two cells whose centres left the pool span jump below the last one.
        view.MoveRelative(new Vector3(0, 180, 0));
        Assert.Equal(6, reported["cell0"]);
        Assert.Equal(7, reported["cell1"]);
        Assert.Equal(-350, wrap.Children.Single(c => c.SceneObject.Name == "cell1").LocalPosition.Y, 3);
        Assert.False(view.RestrictWithinPanel);

        // Back above the start a cell would leave the index range: it stays and the list stops there.
        view.MoveRelative(new Vector3(0, -300, 0));
        // The net scroll is now -120 and the middle is at 70. cell0 returns from -300 to 0, but
        // cell2 at -100 would have to rise to 200, line -4, which is below MinIndex.
        Assert.Equal(0, reported["cell0"]);
        Assert.True(view.RestrictWithinPanel);
    }

    [Fact]
    public void CenterOnChildGlidesTheNearestChildToTheCentreAfterADrag()
    {
        using var ui = new UiScene();
        var panel = ui.AddPanel("view", 1);
        panel.Clipping = UiClipping.Clip;
        panel.ClipSize = new Vector2(300, 100);
        var view = panel.SceneObject.AddComponent<UiScrollView>();
        view.Movement = UiScrollMovement.Horizontal;
        // The first item's left edge is at -45 and the view's at -150, so centring that item
        // leaves empty space that a restricted view would not keep.
        view.RestrictWithinPanel = false;
        var grid = ui.Add("grid", panel.Transform);
        for (var i = 0; i < 5; i++)
        {
            ui.AddSprite("item" + i, grid.Transform, 0, 90, 90, new Vector3(i * 100, 0, 0)).SceneObject
                .AddComponent<UiDragScrollView>();
        }

        var center = grid.AddComponent<UiCenterOnChild>();
        var centred = new List<string>();
        center.OnCenter = o => centred.Add(o.Name);
        // The first item is centred without any drag, which accounts for the first entry in the
        // list checked at the end.
        ui.Step(1f / 60, 60);
        Assert.Equal(0, view.Transform.LocalPosition.X, 2);

        ui.Press(UiScene.Screen(0, 0));
        ui.MoveTo(UiScene.Screen(-40, 0));
        // With the content at -170, item2 at x 200 is 30 from the centre and item1 is 70 away, so
        // the view glides on to -200.
        ui.MoveTo(UiScene.Screen(-170, 0));
        ui.Release();
        ui.Step(1f / 60, 120);

        Assert.Equal(["item0", "item2"], centred);
        Assert.Equal(-200, view.Transform.LocalPosition.X, 1);
        Assert.Equal(200, panel.ClipOffset.X, 1);
    }
}
