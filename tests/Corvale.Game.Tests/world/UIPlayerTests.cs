/*
 * Tests the character previews shown in the UI: their placing and numbering, the shared use of a
 * preview's camera, and the control that shows the camera's texture and turns drags and wheel
 * steps into movement. Show makes a preview through the manager, and Bound adds a camera, a
 * texture and a control tied to it. Most checks run before the model has loaded, since the holder,
 * camera and texture are there at once; only the model's own object needs RunUntil first.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Kernel;
using Corvale.Game.World;
using Corvale.TestSupport;
using static Corvale.Game.Tests.World.CharacterFixture;

namespace Corvale.Game.Tests.World;

public sealed class UIPlayerTests : IDisposable
{
    private readonly CharacterFixture _f = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so Initialize runs each time. The
    /// checks on the number of Players need a manager that starts without previews.
    /// </summary>
    private readonly UIPlayerManager _manager = UIPlayerManager.Initialize();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The facial value goes in as a byte on a scale of 100: 80 under key 5 comes out as 0.8 in the
    /// model's create data.
    /// </summary>
    private UIPlayer Show(Action<UIPlayer>? complete = null) =>
        _manager.ShowUIPlayer(SexType.Boy, [], complete, new Dictionary<byte, byte> { [5] = 80 }, [Hair, Coat, Pants, Shoes, Skin]);

    [Fact]
    public void Two_previews_stand_20_apart_are_numbered_one_after_the_other_and_get_their_callback_at_once()
    {
        UIPlayer? called = null;
        var first = Show(p => called = p);
        Assert.Same(first, called);
        var second = Show();

        // Compared with the first number, not with a constant, so the test does not depend on
        // where the numbering starts.
        Assert.Equal(first.Number + 1, second.Number);
        Assert.Equal(Vector3.Zero, first.PlayerModelTrans.Parent!.LocalPosition);
        Assert.Equal(new Vector3(20, 0, 0), second.PlayerModelTrans.Parent!.LocalPosition);
        Assert.Equal(0.8f, first.Model.CreateData.defaultFacialValues[5]);
        Assert.Equal(Utility.CameraLayer.UIModle, first.PlayerModelTrans.SceneObject.Layer);

        // The depth expected is the negated static counter as it stands after both previews were
        // shown, read before the camera is made.
        var depthOfFirst = -(float)UIPlayer.Counter;
        Assert.Equal(depthOfFirst, first.CreateRoleCamera().Depth);

        // The model's object is there only after loading, so its layer is checked last, while the
        // holder's layer could be checked at once.
        _f.RunUntil(() => first.IsLoadComplete && second.IsLoadComplete);
        Assert.Equal(Utility.CameraLayer.UIModle, first.Model.EntityObject!.Layer);
    }

    [Fact]
    public void The_camera_lives_while_it_has_users_films_into_its_texture_and_keeps_unit_scale()
    {
        var preview = Show();
        var camera = preview.CreateRoleCamera();
        // This second call returns the same camera but counts as another user. Hence the first
        // DestroyRoleCamera below leaves it alive, the second destroys it and drops the texture,
        // and a third does no harm.
        Assert.Same(camera, preview.CreateRoleCamera());
        var texture = camera.TargetTexture!;

        Assert.Equal((1080, 720, 24), (texture.Width, texture.Height, texture.Depth));
        Assert.Equal(Vector3.One, camera.Transform.LocalScale);
        Assert.Equal(UIPlayer.CameraLocalPosition, camera.Transform.LocalPosition);
        Assert.Equal((30f, 0.01f, 513), (camera.FieldOfView, camera.NearClipPlane, camera.CullingMask));
        // Looking back at the character, from in front of it and a little above.
        Assert.True(camera.Transform.Forward.Z < -0.9f && camera.Transform.Forward.Y < 0);

        preview.DestroyRoleCamera();
        Assert.False(camera.SceneObject.IsDestroyed);
        preview.DestroyRoleCamera();
        Assert.True(camera.SceneObject.IsDestroyed);
        Assert.Null(preview.Texture);
        preview.DestroyRoleCamera();
        Assert.Null(preview.Camera);
    }

    [Fact]
    public void Destroying_a_preview_removes_it_and_an_unknown_number_is_ignored()
    {
        var preview = Show();
        _manager.DestroyUIPlayer(preview.Number + 100);
        Assert.Single(_manager.Players);

        _manager.DestroyUIPlayer(preview.Number);
        Assert.Empty(_manager.Players);
        Assert.True(preview.IsDestroyed);
        Assert.True(preview.PlayerModelTrans.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The camera is made and the texture linked before TargetPlayer is set, because binding is the
    /// step that puts the camera's texture on the UiTexture. The camera has one user afterwards.
    /// </summary>
    private (UICharacterTextureCtrl Ctrl, UIPlayer Preview, UiTexture Texture) Bound(bool canMove)
    {
        var preview = Show();
        preview.CreateRoleCamera();
        var holder = new SceneObject("tx");
        var texture = holder.AddComponent<UiTexture>();
        var ctrl = holder.AddComponent<UICharacterTextureCtrl>();
        ctrl.SetLink(c => c.ui_Tx, texture);
        ctrl.m_CanMove = canMove;
        ctrl.TargetPlayer = preview;
        return (ctrl, preview, texture);
    }

    [Fact]
    public void Binding_shows_the_cameras_texture_and_unbinding_clears_it()
    {
        var (ctrl, preview, texture) = Bound(false);
        Assert.Same(preview.Texture, texture.RenderTarget);
        Assert.True(texture.Enabled);
        Assert.Equal(UIPlayer.CameraLocalPosition, ctrl.CamreaOriginalPos);

        ctrl.TargetPlayer = null;
        Assert.Null(texture.RenderTarget);
        Assert.False(texture.Enabled);
    }

    [Fact]
    public void A_horizontal_drag_of_40_pixels_turns_the_character_by_20_degrees()
    {
        var (ctrl, preview, _) = Bound(false);

        ctrl.OnDrag(new Vector2(40, 3));

        var turned = Vector3.Transform(Vector3.UnitZ, preview.PlayerModelTrans.LocalRotation);
        // Half a degree per pixel: 40 pixels give 20 degrees. The yaw is read from where +z points
        // after the turn, and it is negative for a drag to the right, while LastRotation keeps the
        // positive 20.
        Assert.Equal(-20f, MathF.Atan2(turned.X, turned.Z) * 180f / MathF.PI, 3);
        Assert.Equal(20f, ctrl.LastRotation);
    }

    [Fact]
    public void Vertical_drags_move_the_wanted_height_and_the_camera_half_way_and_the_wheel_clamps_the_distance()
    {
        var (ctrl, preview, _) = Bound(true);
        var camera = preview.Camera!.Transform;

        ctrl.OnDrag(new Vector2(0, 100));
        Assert.Equal(1.8f, ctrl.WantedHeight, 4);
        // The wanted height 1.8 is clamped to 1.5: the camera goes half-way from 1.9.
        Assert.Equal(1.7f, camera.LocalPosition.Y, 4);
        Assert.Equal(4.5f, ctrl.WantedScale);
        Assert.Equal(4.5f, camera.LocalPosition.Z, 4);

        // The wheel would go past the limit, so the wanted distance stops at 5. The camera covers
        // a quarter of the way in this call: 4.5 + 0.5 / 4 = 4.625, unlike the height, which goes
        // half-way.
        ctrl.OnScroll(10);
        Assert.Equal(5f, ctrl.WantedScale);
        Assert.Equal(4.625f, camera.LocalPosition.Z, 4);

        // Puts the camera somewhere else entirely, so that RecoverCamera has to restore both the
        // position and the wanted distance, which was left at 5.
        ctrl.SetCamera(new Vector3(0, 1.55f, 0.9f), Transform.FromEuler(new Vector3(0, 180, 0)));
        ctrl.RecoverCamera();
        Assert.Equal(UIPlayer.CameraLocalPosition, camera.LocalPosition);
        Assert.Equal(4.5f, ctrl.WantedScale);
    }

    /// <summary>
    /// Several parts share a clip, and the coat row covers a part without one, for which the result
    /// is null.
    /// </summary>
    [Theory]
    [InlineData(ItemCoustum_2rdType.Hair, "faxing")]
    [InlineData(ItemCoustum_2rdType.Top, "faxing")]
    [InlineData(ItemCoustum_2rdType.Pants, "kuzi")]
    [InlineData(ItemCoustum_2rdType.Shoes, "xiezi")]
    [InlineData(ItemCoustum_2rdType.Socks, "xiezi")]
    [InlineData(ItemCoustum_2rdType.Back, "beishi")]
    [InlineData(ItemCoustum_2rdType.Tail, "beishi")]
    [InlineData(ItemCoustum_2rdType.Coat, null)]
    public void Each_part_has_its_try_on_clip(ItemCoustum_2rdType part, string? clip) =>
        Assert.Equal(clip, UIPlayer.TryOnClip(part));
}
