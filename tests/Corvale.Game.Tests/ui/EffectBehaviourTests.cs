/*
 * Checks the small components that animate or fit visuals: sprite sheets, texture scrolling,
 * sprite fills, timed particles, root and picture fitting, panel helpers, particle stretching and
 * the camera blur. A test builds a scene object, adds the component, sets its fields before the
 * first frame, runs Frames and reads the result from the material, widget or transform. Frames
 * advance by 0.25 s, and the expected numbers follow from that. Several tests also change static
 * state, such as GameTime.TimeScale and the blur's settings.
 */
using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Ui;

public sealed class EffectBehaviourTests : AppTestScope
{
    /// <summary>
    /// Builds a cube whose two material slots hold one and the same material. That material is
    /// returned as well, so a test can tell whether a component changed it or worked on a copy.
    /// </summary>
    private static (MeshRenderer Renderer, Material Shared) MeshEffect(string name = "fx")
    {
        var shared = new Material { Name = "sheet" };
        var obj = new SceneObject(name);
        obj.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube(1);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [shared, shared];
        return (renderer, shared);
    }

    // A 4 x 4 sheet at 5 frames a second in frames of 0.25 s: the column is floor(time x 5); the fourth frame of a
    // row reaches column 5, which moves on to the next row. Offsets are column / 4 and row / 4.
    [Theory]
    [InlineData(true, 1, 0.25f, 0f)]
    [InlineData(true, 3, 0.75f, 0f)]
    [InlineData(true, 4, 1.25f, 0.25f)]
    [InlineData(true, 5, 0.25f, 0.25f)]
    [InlineData(true, 16, 1.25f, 1f)]
    [InlineData(true, 17, 0.25f, 0f)]
    [InlineData(false, 16, 1.25f, 1f)]
    [InlineData(false, 17, 1.25f, 1f)]
    [InlineData(false, 30, 1.25f, 1f)]
    public void A_sprite_sheet_runs_row_by_row_and_loops_or_stays_on_its_last_frame(bool loop, int frames, float x, float y)
    {
        var (renderer, shared) = MeshEffect();
        var anim = renderer.SceneObject.AddComponent<UVAnimCtrl>();
        anim.loop = loop;
        // Frame 3 gives floor(0.75 x 5) = 3, offset 0.75. Frame 4 gives 5, so x is 5 / 4 = 1.25
        // and y already carries the next row, 1 / 4. The time then starts over, and frame 5 is
        // back at column 1. After 16 frames four rows are done and y is 1; frame 17 returns to row
        // 0 or stays, depending on loop.
        Frames(frames);

        var mats = renderer.SharedMaterials;
        Assert.All(mats, m =>
        {
            // Both slots must have left the shared material, and the check after the loop proves
            // it was not moved. Otherwise other objects drawn with the same material would animate
            // along.
            Assert.NotSame(shared, m);
            Assert.Equal(new Vector2(0.25f, 0.25f), m!.MainTextureScale);
            Assert.Equal(new Vector2(x, y), m.MainTextureOffset);
        });
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
    }

    // Scrolling by 0.4 a frame: 0.4, 0.8, 1.2, then a loop takes 1 off (0.2 + 0.4) and a non-loop stops outside [-1, 1].
    [Theory]
    [InlineData(true, 3, 1.2f)]
    [InlineData(true, 4, 0.6f)]
    [InlineData(false, 3, 1.2f)]
    [InlineData(false, 6, 1.2f)]
    public void A_scrolling_texture_wraps_into_one_texture_or_stops_outside_it(bool loop, int frames, float x)
    {
        var (renderer, _) = MeshEffect();
        var anim = renderer.SceneObject.AddComponent<UVAnimCtrl>();
        anim.isOffset = true;
        anim.loop = loop;
        anim.ox = 0.4f;
        anim.oy = -0.1f;
        Frames(frames);
        // After four looping frames x is 1.2 - 1 + 0.4 = 0.6, so the wrap happens on the frame
        // after 1 was passed and the excess is kept. Without a loop the offset rests at 1.2, the
        // first value outside the range, and is not cut back to 1.
        Assert.Equal(x, renderer.SharedMaterial!.MainTextureOffset.X, 4);
    }

    [Fact]
    public void A_switched_off_sheet_animation_disables_itself_and_switching_it_on_enables_it_again()
    {
        var (renderer, _) = MeshEffect();
        var anim = renderer.SceneObject.AddComponent<UVAnimCtrl>();
        anim.isEnable = false;
        Frames(2);
        Assert.False(anim.Enabled);
        Assert.Equal(Vector2.Zero, renderer.SharedMaterial!.MainTextureOffset);
        anim.isEnable = true;
        // Enabled has to change in the assignment itself, since no frame runs in between and a
        // disabled component gets no update in which to switch itself on.
        Assert.True(anim.Enabled);
        Frames(1);
        // One frame gives column 1. Had the two frames spent switched off been counted, the time
        // would be 0.75 and the offset 0.75.
        Assert.Equal(0.25f, renderer.SharedMaterial!.MainTextureOffset.X);
    }

    [Fact]
    public void A_texture_widget_runs_the_sheet_through_its_texture_rectangle()
    {
        var texture = new SceneObject("fx").AddComponent<UiTexture>();
        texture.SceneObject.AddComponent<UVAnimCtrl>();
        Frames(5);
        // Five frames give the same column 1 and row 1 as on a mesh. For a widget the offset and
        // the cell size of 1 / 4 go together into one rectangle, and no material is involved.
        Assert.Equal(new RectF(0.25f, 0.25f, 0.25f, 0.25f), texture.UvRect);
    }

    [Fact]
    public void A_sprite_widget_runs_the_sheet_through_its_cell_and_keeps_its_sprite()
    {
        var sprite = new SceneObject("fx").AddComponent<UiSprite>();
        sprite.SpriteName = "sheet";
        sprite.SceneObject.AddComponent<UVAnimCtrl>();
        Frames(5);
        Assert.Equal(new RectF(0.25f, 0.25f, 0.25f, 0.25f), sprite.UvRect);
        Assert.Equal("sheet", sprite.SpriteName);
    }

    // floor(time x 5) at times 0, 0.25, 0.5, 0.75, 1.0: frames 0, 1, 2, 3, 5. x = a / 4; y = -(a - a mod 4) / 16.
    [Theory]
    [InlineData(1, 0f, 0f)]
    [InlineData(2, 0.25f, 0f)]
    [InlineData(4, 0.75f, 0f)]
    [InlineData(5, 1.25f, -0.25f)]
    public void The_endless_sheet_keeps_counting_frames(int frames, float x, float y)
    {
        var (renderer, _) = MeshEffect();
        renderer.SceneObject.AddComponent<FxUVdh>();
        // This component draws before it adds the frame's time, so its first frame shows offset 0,
        // where UVAnimCtrl would already show column 1.
        Frames(frames);
        var m = renderer.SharedMaterial!;
        Assert.Equal(new Vector2(0.25f, 0.25f), m.MainTextureScale);
        Assert.Equal(new Vector2(x, y), m.MainTextureOffset);
    }

    [Fact]
    public void The_endless_sheet_holds_while_the_game_is_stopped()
    {
        var (renderer, _) = MeshEffect();
        var fx = renderer.SceneObject.AddComponent<FxUVdh>();
        Frames(3);
        // Three frames bring the time to 3 x 0.25 = 0.75, and the four stopped ones add nothing.
        // The time scale is static and is put back before the assertion, so a failed check does
        // not leave the clock stopped.
        GameTime.TimeScale = 0;
        Frames(4);
        GameTime.TimeScale = 1;
        Assert.Equal(0.75f, fx.time);
    }

    [Fact]
    public void The_face_sheet_moves_only_the_characters_own_copy_of_its_slot()
    {
        var (renderer, shared) = MeshEffect();
        var face = renderer.SceneObject.AddComponent<UVAnimation>();
        face.offset = new Vector2(0.5f, 0.25f);
        Frames(1);
        // Slot 0 still holds the shared material and slot 1 a copy with the offset. Replacing both
        // slots, or moving the shared material, would shift the rest of the body with the face.
        Assert.Same(shared, renderer.SharedMaterials[0]);
        Assert.Equal(face.offset, renderer.SharedMaterials[1]!.MainTextureOffset);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
    }

    [Fact]
    public void A_scrolling_picture_widget_moves_in_real_time_even_while_the_game_is_stopped()
    {
        var texture = new SceneObject("bg").AddComponent<UiTexture>();
        var scroll = texture.SceneObject.AddComponent<UV_Animation_UITexture>();
        scroll.SetLink(c => c.uiTex, texture);
        scroll.offsetSpeed = new Vector2(0.5f, -1f);
        // With the game clock stopped, two frames still count 0.5 s of real time: 0.5 x 0.5 = 0.25
        // across and -1 x 0.5 = -0.5 down. The rectangle's size stays 1 x 1.
        GameTime.TimeScale = 0;
        Frames(2);
        GameTime.TimeScale = 1;
        Assert.Equal(new RectF(0.25f, -0.5f, 1, 1), texture.UvRect);
    }

    // Speed (3, -3) a second in frames of 0.25 s: 0.75, then 1.5 - 1 = 0.5 (and -0.5 on y).
    [Theory]
    [InlineData(1, 0.75f)]
    [InlineData(2, 0.5f)]
    public void A_mesh_scroll_starts_at_its_default_offset_and_wraps_each_axis(int frames, float x)
    {
        var (renderer, shared) = MeshEffect();
        var uv = renderer.SceneObject.AddComponent<UV_mesh>();
        uv.uvOffsetSpeed = new Vector2(3, -3);
        uv.uvDefaultTiling = new Vector2(2, 1);
        Frames(frames);
        var own = renderer.SharedMaterial!;
        Assert.NotSame(shared, own);
        // The y speed is the x speed negated, so y must mirror x: going below -1 adds 1, just as
        // going above 1 takes 1 off.
        Assert.Equal(new Vector2(x, -x), own.MainTextureOffset);
        Assert.Equal(new Vector2(2, 1), own.MainTextureScale);
        // A tint written to the shared material instead of the copy would show up here as a new
        // property.
        Assert.False(shared.HasProperty(UV_mesh.TintColorProperty));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.75f)]
    public void A_mesh_scroll_on_game_time_stops_with_the_game(bool pauseTimer, float x)
    {
        var (renderer, _) = MeshEffect();
        var uv = renderer.SceneObject.AddComponent<UV_mesh>();
        // With the flag set the scroll follows the game clock and stands still at scale 0. Without
        // it the scroll follows real time and moves 3 x 0.25 = 0.75 in the one frame.
        uv.pauseTimer = pauseTimer;
        uv.uvOffsetSpeed = new Vector2(3, 0);
        GameTime.TimeScale = 0;
        Frames(1);
        GameTime.TimeScale = 1;
        Assert.Equal(x, renderer.SharedMaterial!.MainTextureOffset.X);
    }

    [Fact]
    public void A_mesh_scroll_without_a_renderer_switches_itself_off()
    {
        var uv = new SceneObject("lonely").AddComponent<UV_mesh>();
        Frames(1);
        Assert.False(uv.Enabled);
    }

    // Eight steps a second in frames of 0.25 s take one step a frame; ten steps fill the sprite.
    [Theory]
    [InlineData(true, 1, 0.1f, true)]
    [InlineData(true, 10, 1f, true)]
    [InlineData(true, 11, 0.1f, true)]
    [InlineData(false, 10, 1f, true)]
    [InlineData(false, 11, 1f, false)]
    [InlineData(false, 20, 1f, false)]
    public void A_fill_animation_fills_step_by_step_and_loops_or_stops_full(bool loop, int frames, float fill, bool playing)
    {
        var sprite = new SceneObject("bar").AddComponent<UiSprite>();
        sprite.Type = UiSpriteType.Filled;
        sprite.FillAmount = 0;
        var anim = sprite.SceneObject.AddComponent<UISpriteFilledAnimation>();
        anim.mFPS = 8;
        anim.loop = loop;
        // The tenth frame reaches 1 and still counts as playing. The eleventh finds the sprite
        // full: a loop goes straight to 0.1, without showing an empty bar, and a non-loop leaves
        // it full and stops.
        Frames(frames);
        Assert.Equal(fill, sprite.FillAmount, 5);
        Assert.Equal(playing, anim.isPlaying);
    }

    [Fact]
    public void A_stopped_fill_starts_again_from_its_first_step_and_a_pause_holds_it()
    {
        var sprite = new SceneObject("bar").AddComponent<UiSprite>();
        var anim = sprite.SceneObject.AddComponent<UISpriteFilledAnimation>();
        anim.mFPS = 8;
        anim.loop = false;
        // Twelve frames take the animation past its tenth step and the frame that stops it, so the
        // reset starts from a finished state.
        Frames(12);
        anim.ResetToBeginning();
        // The reset sets the first step at once, before a frame runs. The two frames after it add
        // 0.2, which shows that it also started playing again.
        Assert.Equal(0.1f, sprite.FillAmount, 5);
        Frames(2);
        Assert.Equal(0.3f, sprite.FillAmount, 5);
        anim.Pause();
        Frames(3);
        Assert.Equal(0.3f, sprite.FillAmount, 5);
    }

    [Fact]
    public void A_timed_effect_restarts_hides_at_its_end_time_and_reports_once()
    {
        var fx = new SceneObject("fx");
        var ctrl = fx.AddComponent<UIParticleCtrl>();
        var burst = fx.AddComponent<UiParticleSystem>();
        burst.Emitter.Burst = 2;
        // Particles that live 10 s outlast the 1 s the effect is played for, so the hiding comes
        // from the controller's end time and not from an empty emitter.
        burst.Emitter.MinLifetime = burst.Emitter.MaxLifetime = 10;
        var finished = new List<UIParticleCtrl>();
        ctrl.finishCallback = finished.Add;
        ctrl.Play(1);
        Frames(2);
        // The first frame after Play leaves the emitter at time 0, so two frames make 0.25. The
        // replay below shows the same 0 after its first frame.
        Assert.Equal(0.25f, burst.Emitter.Time);

        // Playing again while it shows starts the effect over.
        ctrl.Play(1);
        Frames(1);
        Assert.Equal(0f, burst.Emitter.Time);
        // The end time counts from the second Play: three frames make 0.75 s and the effect still
        // shows, and the fourth reaches 1 s and hides it. Counted from the first Play, it would
        // have gone two frames earlier.
        Frames(2);
        Assert.True(fx.ActiveSelf);
        Frames(1);
        Assert.False(fx.ActiveSelf);
        // The callback receives the controller itself, and a second report would add a second
        // entry to the list.
        Assert.Equal([ctrl], finished);
        Assert.False(ctrl.isPlay);
    }

    [Fact]
    public void Hiding_a_timed_effect_at_once_reports_nothing()
    {
        var fx = new SceneObject("fx");
        var ctrl = fx.AddComponent<UIParticleCtrl>();
        var calls = 0;
        ctrl.finishCallback = _ => calls++;
        ctrl.Play(0.5f);
        ctrl.HideImmediate();
        // The object is shown again so that its components get updates. Four frames pass the old
        // end time of 0.5 s, and a play that had only been hidden, not cancelled, would report
        // here.
        fx.SetActive(true);
        Frames(4);
        Assert.Equal(0, calls);
        Assert.False(ctrl.isPlay);
    }

    [Theory]
    [InlineData(2560, 1280, true)]
    [InlineData(1280, 720, true)]
    [InlineData(1024, 768, false)]
    [InlineData(720, 1280, false)]
    public void The_root_fits_the_height_on_screens_at_least_as_wide_as_the_design(int w, int h, bool fitsHeight)
    {
        Loop.ScreenWidth = w;
        Loop.ScreenHeight = h;
        var root = new SceneObject("UIRoot").AddComponent<UiRoot>();
        // Both flags start opposite to the expected result, so the test passes only if the
        // component writes the two of them. The turning point is 1280 / 720 = 1.78: a screen of
        // exactly that shape fits the height, and 1024 / 768 = 1.33 fits the width.
        root.FitHeight = !fitsHeight;
        root.FitWidth = fitsHeight;
        root.SceneObject.AddComponent<UIRootAutoScale>();
        Frames(1);
        Assert.Equal(fitsHeight, root.FitHeight);
        Assert.Equal(!fitsHeight, root.FitWidth);
    }

    // A 200 x 100 picture on a 1280 x 720 screen: fitted to the width it keeps its height 2 past each edge (724)
    // and takes twice that across; fitted to the height it spans the width plus 4 and takes half that up.
    [Theory]
    [InlineData(true, 1448, 724)]
    [InlineData(false, 1284, 642)]
    public void A_full_screen_picture_spans_the_fitted_direction_with_two_to_spare_and_keeps_its_shape(bool fitWidth, int w, int h)
    {
        var root = UiRoot.Create();
        root.FitWidth = fitWidth;
        root.FitHeight = !fitWidth;
        var picture = new SceneObject("bg");
        picture.Transform.SetParent(root.Transform.Find("Panel"), false);
        var texture = picture.AddComponent<UiTexture>();
        texture.Width = 200;
        texture.Height = 100;
        // The left anchor ties the picture to the root before the fitter comes, so the size and
        // the zero position below must hold for an anchored widget too.
        texture.LeftAnchor.Set(root.Transform, 0, 0);
        picture.AddComponent<UITextureFullScreenCtrl>();
        Frames(1);
        Assert.Equal((w, h), (texture.Width, texture.Height));
        Assert.Equal(Vector3.Zero, picture.Transform.LocalPosition);
    }

    [Fact]
    public void A_full_screen_fitter_without_a_widget_switches_itself_off()
    {
        var fitter = new SceneObject("empty").AddComponent<UITextureFullScreenCtrl>();
        Frames(1);
        Assert.False(fitter.Enabled);
    }

    [Fact]
    public void A_moved_panel_goes_back_to_where_it_stood_before_the_first_move()
    {
        var panel = new SceneObject("list").AddComponent<UiPanel>();
        panel.Transform.LocalPosition = new Vector3(5, 6, 0);
        panel.ClipOffset = new Vector2(1, 2);
        var helper = panel.SceneObject.AddComponent<GUIPanelHelper>();
        helper.SetLink(c => c.panel, panel);

        helper.RefreshPosition(new Vector2(10, 20), new Vector2(3, 4));
        Assert.Equal(new Vector3(10, 20, 0), panel.Transform.LocalPosition);
        Assert.Equal(new Vector2(3, 4), panel.ClipOffset);
        // The helper keeps the place it found before the first move. If this second move stored
        // one too, the reset would go to (10, 20, 0) and not to (5, 6, 0).
        helper.RefreshPosition(new Vector2(30, 40), new Vector2(7, 8));
        Assert.Equal(new Vector3(30, 40, 0), panel.Transform.LocalPosition);

        helper.ResetPosition();
        Assert.Equal(new Vector3(5, 6, 0), panel.Transform.LocalPosition);
        Assert.Equal(new Vector2(1, 2), panel.ClipOffset);
    }

    [Fact]
    public void A_panel_scrolled_sideways_moves_against_its_clip_and_resets_to_its_first_scroll()
    {
        var panel = new SceneObject("list").AddComponent<UiPanel>();
        var helper = panel.SceneObject.AddComponent<CUIPanelResetHelper>();
        helper.SetLink(c => c.panel, panel);
        helper.initPanelClipOffset = new Vector2(0, -5);
        helper.initPanelLocalPos = new Vector3(0, 5, 0);

        helper.SetPanelClipOff(new Vector2(30, 9));
        Assert.Equal(new Vector2(30, 9), panel.ClipOffset);
        // The panel moves by the negated x of the clip offset, which keeps the clip window in
        // place while the content slides. The y of 9 goes into the clip offset but leaves the
        // panel's y at 0.
        Assert.Equal(new Vector3(-30, 0, 0), panel.Transform.LocalPosition);
        helper.ResetScroll();
        Assert.Equal(new Vector2(0, -5), panel.ClipOffset);
        Assert.Equal(new Vector3(0, 5, 0), panel.Transform.LocalPosition);

        // With no panel linked both calls must return quietly; the test has no assertion for them
        // and fails if one throws.
        helper.SetLink(c => c.panel, null);
        helper.ResetScroll();
        helper.SetPanelClipOff(Vector2.One);
    }

    // The object's own particle system is one of those below it, so it stretches even without the root scale.
    [Theory]
    [InlineData(true, false, 0.8f)]
    [InlineData(false, false, 1f)]
    [InlineData(false, true, 0.8f)]
    public void A_link_effect_stretches_its_particle_systems_sideways(bool rootScale, bool ownSystem, float rootX)
    {
        var link = new SceneObject("link");
        var scaler = link.AddComponent<ParticleSystemAutoScale>();
        scaler.isRootScale = rootScale;
        if (ownSystem)
        {
            link.AddComponent<UiParticleSystem>();
        }

        var child = new SceneObject("spark");
        child.Transform.SetParent(link.Transform, false);
        var sparks = child.AddComponent<UiParticleSystem>();
        var off = new SceneObject("off");
        off.Transform.SetParent(link.Transform, false);
        var hidden = off.AddComponent<UiParticleSystem>();
        off.SetActive(false);

        // In the last row the root scale is off, yet the link's own x becomes 0.8, because its own
        // particle system is scaled like those of its children. The inactive child keeps its scale
        // of 1.
        scaler.ChangeScale(0.8f, true);
        Assert.Equal(new Vector3(0.8f, 1, 1), sparks.Transform.LocalScale);
        Assert.Equal(Vector3.One, hidden.Transform.LocalScale);
        Assert.Equal(rootX, link.Transform.LocalScale.X);
    }

    private static (Camera Camera, RapidBlurEffect Blur) BlurCamera(string shader = Shader.RapidBlur)
    {
        var obj = new SceneObject("SceneCamera");
        var camera = obj.AddComponent<Camera>();
        var blur = obj.AddComponent<RapidBlurEffect>();
        // The shader name is set after the component has been added, so the blur has to read it
        // later than that for the missing-shader test to work.
        blur.ShaderName = shader;
        return (camera, blur);
    }

    [Fact]
    public void The_blur_works_on_its_camera_between_start_and_end_with_the_shared_settings()
    {
        var (camera, blur) = BlurCamera();
        Frames(1);
        Assert.Same(blur, RapidBlurEffect.m_Singleton);
        Assert.Equal(new BlurSettings(2, 3f, 3), camera.Blur);
        Assert.Equal(0.75f, blur.material!.GetFloat(RapidBlurEffect.DownSampleValueProperty));

        RapidBlurEffect.RenderEnd();
        Assert.Null(camera.Blur);
        Assert.Null(blur.CurMaterial);
        // The settings are static and are changed while the blur is off. The next start must take
        // them up: the first and third values become 0 and the second keeps its 3.
        RapidBlurEffect.ChangeValue = 0;
        RapidBlurEffect.ChangeValue3 = 0;
        RapidBlurEffect.RenderStart();
        Frames(1);
        Assert.Equal(new BlurSettings(0, 3f, 0), camera.Blur);
        // Even with both values at 0 one pass remains.
        Assert.Equal(1, camera.Blur!.Value.PassCount);

        SceneObject.DestroyImmediate(blur.SceneObject);
        Assert.Null(RapidBlurEffect.m_Singleton);
        // Once the object is destroyed no blur is registered, and starting one must then do
        // nothing rather than throw.
        RapidBlurEffect.RenderStart();
    }

    [Fact]
    public void A_blur_whose_shader_is_missing_leaves_the_picture_alone()
    {
        var (camera, blur) = BlurCamera("Blur/Missing");
        Frames(2);
        Assert.Null(blur.CurShader);
        Assert.Null(camera.Blur);
    }

    [Fact]
    public void A_layout_builds_an_effect_with_its_particles_sheet_and_fill_and_they_run()
    {
        // The test fills its own registry. The component types in the layout have to be registered
        // before the load, which looks them up by name.
        var registry = new LayoutRegistry();
        UiLayoutTypes.RegisterAll(registry);
        UVAnimCtrl.BindLayout(registry);
        UISpriteFilledAnimation.RegisterLayout(registry);
        ParticleSystemAutoScale.BindLayout(registry);
        const string json = """
            {"name":"fx","components":[{"type":"ParticleSystemAutoScale","fields":{"isRootScale":false}}],
             "children":[
              {"name":"sparks","components":[{"type":"UiParticleSystem","fields":{"burst":4,"rate":0,"loop":false,
                "duration":0.5,"minLifetime":2,"maxLifetime":2,"seed":9,"startSize":12,"endSize":4,"gravity":[0,-10],
                "startColor":"#FF0000","endColor":"#FF000000"}}]},
              {"name":"sheet","components":[{"type":"UiTexture","fields":{"width":64,"height":64}},
                {"type":"UVAnimCtrl","fields":{"countX":2,"countY":2,"scrollSpeed":4,"loop":false}}]},
              {"name":"bar","components":[{"type":"UiSprite","fields":{"type":"Filled","fillAmount":0}},
                {"type":"UISpriteFilledAnimation","fields":{"fps":8,"count":4,"loop":false}}]}]}
            """;
        // The recorder has to be open before the load, or warnings about unknown types and fields
        // would be missed.
        using var log = new Corvale.Engine.Diagnostics.LogRecorder();
        var root = LayoutLoader.Load(json, null, "fx", registry)!;
        Assert.False(log.Contains("", Corvale.Engine.Diagnostics.LogLevel.Warning), "the layout's fields did not all load");
        var sparks = root.Transform.Find("sparks")!.SceneObject.GetComponent<UiParticleSystem>()!;
        // The end colour is written with eight digits, the last two being alpha, so #FF000000 is
        // red with alpha 0 and not black.
        Assert.Equal((4, 9u, 12f, new Color(1, 0, 0, 0)), (sparks.Emitter.Burst, sparks.Emitter.Seed, sparks.Emitter.StartSize, sparks.Emitter.EndColor));

        // Two frames make 0.5 s. The four burst particles live 2 s and are all still there, and
        // the bar has taken two of its four steps, a fill of 0.5.
        Frames(2);
        Assert.Equal(4, sparks.Emitter.Count);
        // Two columns at 4 frames a second in frames of 0.25 s: column 1, then column 2, which moves up a row.
        Assert.Equal(new RectF(1, 0.5f, 0.5f, 0.5f), root.Transform.Find("sheet")!.SceneObject.GetComponent<UiTexture>()!.UvRect);
        Assert.Equal(0.5f, root.Transform.Find("bar")!.SceneObject.GetComponent<UiSprite>()!.FillAmount);
        root.GetComponent<ParticleSystemAutoScale>()!.ChangeScale(2);
        Assert.Equal(new Vector3(2, 1, 1), sparks.Transform.LocalScale);
        // The layout switched the root scale off and the root has no particle system of its own,
        // so the stretch reaches the sparks and not the root.
        Assert.Equal(Vector3.One, root.Transform.LocalScale);
    }
}
