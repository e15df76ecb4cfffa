/*
 * Checks that a UI particle effect draws its particles as sprite quads, follows its widget's place
 * and scale, replays when its object is switched back on, and is copied with an emitter of its
 * own. Effect builds the shared setup, and each test steps the scene and then reads the queued
 * items or the emitter's state.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

public sealed class UiParticleSystemTests
{
    private static UiParticleSystem Effect(UiScene ui, Transform parent, Vector3 at = default)
    {
        var fx = ui.Add("fx", parent, at).AddComponent<UiParticleSystem>();
        fx.Atlas = UiScene.TestAtlas;
        fx.SpriteName = "box";
        var e = fx.Emitter;
        e.Burst = 3;
        e.Rate = 0;
        e.Loop = false;
        // Zero speed, equal lifetimes and equal sizes take chance out of the burst, so the tests
        // can compare exact rectangles and know the frame in which the particles end.
        e.MinSpeed = e.MaxSpeed = 0;
        e.MinLifetime = e.MaxLifetime = 1;
        e.StartSize = e.EndSize = 10;
        e.EndColor = Color.White;
        return fx;
    }

    [Fact]
    public void Each_particle_is_a_quad_of_the_sprite_at_the_widgets_place_and_a_sideways_scale_stretches_it()
    {
        using var ui = new UiScene();
        var panel = ui.AddPanel("p", 0);
        var fx = Effect(ui, panel.Transform, new Vector3(100, 50, 0));
        // Scale 3 on x turns the 10 wide quad into 30, which is 15 either side of the centre,
        // while the height stays 10.
        fx.Transform.LocalScale = new Vector3(3, 1, 1);
        ui.Step();

        var items = ui.Items();
        Assert.Equal(3, items.Count);
        foreach (var item in items)
        {
            Assert.Equal(UiScene.TestAtlas.TextureId, item.TextureId);
            Assert.Equal(new RectF(0, 0, 32, 32), item.Source);
            // A point emitter: every quad sits on (100, 50) in UI space, which is (740, 310) on a 1280x720 screen.
            Assert.Equal(new RectF(740 - 15, 310 - 5, 30, 10), item.Rect);
        }
    }

    [Fact]
    public void Switching_the_object_off_and_on_replays_the_effect_and_it_ends_with_its_particles()
    {
        using var ui = new UiScene();
        var panel = ui.AddPanel("p", 0);
        var fx = Effect(ui, panel.Transform);
        // Born in the first frame, they live one second from there.
        ui.Step(0.25f, 4);
        Assert.True(fx.IsPlaying);
        // The fifth frame of 0.25 brings the particles to their full second.
        ui.Step(0.25f);
        Assert.False(fx.IsPlaying);
        Assert.Empty(ui.Items());

        fx.SceneObject.SetActive(false);
        // No frame runs between off and on, so the replay has to come from the switch itself; the
        // emitter does not loop.
        fx.SceneObject.SetActive(true);
        ui.Step(0.25f);
        Assert.Equal(3, ui.Items().Count);
    }

    [Fact]
    public void A_copy_of_an_effect_plays_on_its_own()
    {
        using var ui = new UiScene();
        var panel = ui.AddPanel("p", 0);
        var fx = Effect(ui, panel.Transform);
        ui.Step();
        var copy = SceneObject.Instantiate(fx, panel.Transform);
        Assert.NotSame(fx.Emitter, copy.Emitter);
        Assert.Equal(fx.Emitter.Burst, copy.Emitter.Burst);
        // Clearing the copy would empty the first effect too if they shared particles.
        copy.Clear();
        Assert.Equal(3, fx.Emitter.Count);
    }
}
