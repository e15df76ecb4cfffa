/*
 * Checks name plates that hang over a bone in the 3D scene, and the two follower components that
 * place UI elements and scene objects. xUnit builds a new instance per test, so the constructor
 * sets up a camera and an initialised manager before each one. A test then shows a plate through
 * the manager, reads its label, position and follow target, and hands it back to see that it is
 * pooled.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Ui;

public sealed class BillboardTests : UiTestScope
{
    private readonly UIBillboardManager _manager = new();
    private readonly Camera _camera;

    public BillboardTests()
    {
        var root = new SceneObject("SceneRoot");
        var cam = new SceneObject("SceneCamera");
        cam.Transform.SetParent(root.Transform, false);
        _camera = cam.AddComponent<Camera>();
        // The camera stands at z -6 and the bones of most tests lie near z 0, in front of it. The
        // test for a hidden target needs a z well below -6.
        cam.Transform.Position = new Vector3(0, 1.5f, -6);
        _manager.Init();
    }

    private static RoomPlayerInfo Member(uint id, string name) => new() { m_nRoleID = id, m_strRoleName = name };

    private static Transform Bone(Vector3 at)
    {
        var bone = new SceneObject("Bip001").Transform;
        bone.Position = at;
        return bone;
    }

    [Fact]
    public void A_plate_shows_the_name_over_the_bone_and_a_recycled_plate_serves_the_next_player()
    {
        var plate = _manager.ShowPlayerBillboard(Member(1, "Ann"), Bone(new Vector3(0, 1, 0)))!;
        Assert.Equal("Ann", plate.lbl_Name!.Text);
        Assert.Same(_camera, plate.FollowPos.targetCa);
        // The camera and the bone share x = 0, so the plate should land near 640, the middle of a
        // 1280-wide screen, with 40 allowed to either side.
        var screen = Root.WorldToScreen(plate.Transform.Position);
        Assert.InRange(screen.X, 600, 680); // centred above the player straight ahead
        Assert.True(screen.Y < 360);

        _manager.RecyclePlayerBillboard(1);
        Assert.False(plate.SceneObject.ActiveSelf);
        Assert.Equal(1, _manager.PooledCount);

        var bone = Bone(new Vector3(2, 1, 0));
        var again = _manager.ShowPlayerBillboard(Member(2, "Bo"), bone)!;
        // The pool held one plate, so the second player gets that same object. The checks after
        // this one prove that name, role and bone were all replaced.
        Assert.Same(plate, again);
        Assert.Equal(("Bo", 2u), (again.lbl_Name!.Text, again.RoleID));
        Assert.Same(bone, again.FollowPos.targetTrans);
    }

    [Fact]
    public void A_plate_prints_the_name_as_written_in_the_huds_font()
    {
        FontRegistry.Register(CommonFontLoader.CommonFontName,
            File.ReadAllBytes(Path.Combine(Resources.TableFixtures.RepoRoot, "content", "fonts", "font_zhenghei.ttf")));
        CommonFontLoader.Initialize();

        var plate = _manager.ShowPlayerBillboard(Member(1, "[ff0000]GM[-]舞者"), Bone(Vector3.Zero))!;

        // PrintedText keeps the bracketed colour marks, so a player cannot colour the label
        // through the name.
        Assert.Equal("[ff0000]GM[-]舞者", plate.lbl_Name!.PrintedText);
        // Without this check the next one would also pass if neither the label nor the loader had
        // a font and both ids were 0.
        Assert.NotEqual(0, plate.lbl_Name.FontId);
        Assert.Equal(CommonFontLoader.FontId, plate.lbl_Name.FontId);
    }

    [Fact]
    public void A_second_plate_for_one_role_reuses_the_first_and_recycling_a_role_without_one_does_nothing()
    {
        var a = _manager.ShowPlayerBillboard(Member(1, "Ann"), Bone(Vector3.Zero));
        var b = _manager.ShowPlayerBillboard(Member(1, "Ann2"), Bone(Vector3.Zero));
        Assert.Same(a, b);
        Assert.Single(_manager.InUse);

        _manager.RecyclePlayerBillboard(99);
        _manager.ClearAll();
        Assert.Empty(_manager.InUse);
        Assert.Equal(1, _manager.PooledCount);
    }

    [Theory]
    [InlineData(3f, 0f, 1f)]
    [InlineData(6.5f, 0f, 1f)]
    [InlineData(23.25f, 0.5f, 0.75f)]
    [InlineData(40f, 1f, 0.5f)]
    [InlineData(90f, 1f, 0.5f)]
    public void Auto_scale_shrinks_from_near_to_far(float distance, float ratio, float scale)
    {
        // The ratio runs linearly from 6.5 to 40 and is held at 0 and 1 outside: (23.25 - 6.5) /
        // 33.5 = 0.5. The scale is 1 minus half the ratio, here 0.75.
        var (r, s) = UIFollow3DPosition.ScaleAt(distance);
        Assert.Equal(ratio, r, 3);
        Assert.Equal(scale, s.X, 3);
    }

    [Fact]
    public void A_target_behind_the_camera_puts_the_element_out_of_view()
    {
        var plate = _manager.ShowPlayerBillboard(Member(1, "Ann"), Bone(new Vector3(0, 1, -20)))!;
        Assert.Equal(UIFollow3DPosition.backPos, plate.Transform.LocalPosition);
    }

    [Fact]
    public void A_follower_follows_only_the_chosen_axes_plus_the_offset()
    {
        var target = Bone(new Vector3(1, 2, 3));
        var follower = new SceneObject("f").AddComponent<FollowPosition>();
        follower.Transform.Position = new Vector3(9, 9, 9);
        follower.targetTrans = target;
        follower.offsetPos = new Vector3(0, 1, 0);
        follower.z = false;
        follower.Follow();
        // The first two coordinates come from the target plus the offset, 1 + 0 and 2 + 1. The
        // third keeps the follower's own 9.
        Assert.Equal(new Vector3(1, 3, 9), follower.Transform.Position);
    }
}
