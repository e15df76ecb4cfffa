/*
 * Builds the capital in a real window and judges it by screenshots, counting pixels of known
 * colours around points projected from the characters' bones. Each test loads the sample world,
 * starts a scene module with a ticker object, fills in the room members and the local role, and
 * only then enters the capital. Frames are drawn through the fixture until loading completes and
 * the camera has settled, and a last frame is captured. The paths and the patching switch are
 * static, so they are put back after each test.
 */
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Storage;
using Corvale.Engine.Time;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.World;
using Corvale.TestSupport;

namespace Corvale.Window.Tests;

/// <summary>The capital built from the game's own content, with the local player's dressed character, drawn by the backend.</summary>
[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class CapitalSceneTests(WindowFixture fixture) : IDisposable
{
    /// <summary>
    /// Read when the test class is constructed, before the test body runs, so it holds the value
    /// from before the sample world is loaded.
    /// </summary>
    private readonly string _builtInBefore = AppPaths.BuiltInAssetsPath;

    public void Dispose()
    {
        // The routine host belongs to this test's loop; the next test's loop makes its own.
        SceneObject.Destroy(AppRoutineHost.Host.SceneObject);
        AppPaths.BuiltInAssetsPath = _builtInBefore;
        // The delegate reads GameConfig on each call instead of keeping the value of this moment.
        BundleLoader.HotPatching = () => GameConfig.HotPatching;
    }

    /// <summary>
    /// The bounds are strict and alpha is ignored: with the default 30, a coat red of 51 accepts 22
    /// to 80.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c, int tolerance = 30) =>
        Math.Abs(p.R - c.R) < tolerance && Math.Abs(p.G - c.G) < tolerance && Math.Abs(p.B - c.B) < tolerance;

    [Fact]
    public void A_dressed_character_stands_in_the_capital_in_front_of_the_orbit_camera()
    {
        SampleWorld.Load();

        var loop = new EngineLoop(new ManualClock());
        var module = new SceneModule();
        new SceneObject("ticker").AddComponent<SceneModuleTicker>().Module = module;
        module.Start();
        var boy = Config_t_character.Instance!.Boy!;
        module.RoomMembers.Add(new RoomPlayerInfo
        {
            m_nRoleID = 7,
            m_nSex = 0,
            m_listModelItems = [.. boy.GetClothList()],
            m_position = new PlayerPosition { m_fPosX = 0, m_fPosZ = 5, m_fAngle = 0 },
        });
        module.SelfRoleID = 7;
        module.EnterCapital();

        // While there is no scene yet the comparison with true also fails, so the loop keeps
        // drawing. After 600 frames it gives up, and the assertion below fails instead of the test
        // hanging.
        for (var i = 0; i < 600 && module.CurrentScene?.IsLoadComplete != true; i++)
        {
            fixture.Invoke(() => fixture.Window.Frame(loop));
        }

        Assert.True(module.CurrentScene!.IsLoadComplete);
        var self = module.CurrentScene.SelfPlayer!;
        Assert.Equal(11, self.Player.EntityObject!.Layer);
        Assert.Contains(module.CurrentScene.Units.Keys, k => k == "Bench_01");

        // Let the camera settle on the character.
        for (var i = 0; i < 120; i++)
        {
            fixture.Invoke(() => fixture.Window.Frame(loop));
        }

        Engine.Raylib.ScreenPixels? pixels = null;
        // The picture is taken inside the frame's callback, on the window's side, and handed out
        // through the captured local.
        fixture.Invoke(() => fixture.Window.Frame(loop, w => pixels = w.Capture()));
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "corvale-capital.png"), PngWriter.Encode(pixels!.Width, pixels.Height, pixels.Rgba));

        var camera = module.SceneCamera!;
        var chest = camera.WorldToScreenPoint(self.Player.GetBone("Bip001 Spine1")!.Position);
        // The sample points are shifted off the joints: 0.1 above the head bone to land on the
        // face, 0.15 below the calf bone to land on the trouser leg.
        var head = camera.WorldToScreenPoint(self.Player.GetBone("Bip001 Head")!.Position + new System.Numerics.Vector3(0, 0.1f, 0));
        var shin = camera.WorldToScreenPoint(self.Player.GetBone("Bip001 L Calf")!.Position - new System.Numerics.Vector3(0, 0.15f, 0));
        var coat = (51, 102, 204);
        var pants = (56, 61, 82);
        Assert.True(Region(pixels, chest, p => Near(p, coat)) > 10, $"coat at {chest}");
        Assert.True(Region(pixels, shin, p => Near(p, pants)) > 3, $"trousers at {shin}");
        // Skin is matched by a range, not one colour: bright, and more red than blue. The sky's
        // 140, 184, 230 fails it on red and on blue.
        Assert.True(Region(pixels, head, p => p.R > 150 && p.G > 110 && p.B < 190 && p.R > p.B) > 3, $"face at {head}");
        // Around the figure: the plaza and the sky, not the character.
        Assert.False(Near(pixels.At(4, pixels.Height - 4), coat));
        Assert.True(Near(pixels.At(pixels.Width / 2, 2), (140, 184, 230), 40), $"sky {pixels.At(pixels.Width / 2, 2)}");
    }

    [Fact]
    public void Characters_farther_than_forty_from_the_camera_are_not_drawn()
    {
        SampleWorld.Load();

        var loop = new EngineLoop(new ManualClock());
        var module = new SceneModule();
        new SceneObject("ticker").AddComponent<SceneModuleTicker>().Module = module;
        module.Start();
        var boy = Config_t_character.Instance!.Boy!;
        // The three start side by side at x 0, 1 and 2; the subtraction is unsigned, so 7 has to
        // stay the lowest role.
        foreach (var role in (ReadOnlySpan<uint>)[7, 8, 9])
        {
            module.RoomMembers.Add(new RoomPlayerInfo
            {
                m_nRoleID = role,
                m_nSex = 0,
                m_listModelItems = [.. boy.GetClothList()],
                m_position = new PlayerPosition { m_fPosX = role - 7, m_fPosZ = 5, m_fAngle = 0 },
            });
        }

        module.SelfRoleID = 7;
        module.EnterCapital();
        for (var i = 0; i < 600 && module.CurrentScene?.IsLoadComplete != true; i++)
        {
            fixture.Invoke(() => fixture.Window.Frame(loop));
        }

        var scene = module.CurrentScene!;
        Assert.True(scene.IsLoadComplete);
        for (var i = 0; i < 120; i++)
        {
            fixture.Invoke(() => fixture.Window.Frame(loop));
        }

        // Two others straight ahead of the camera, at 30 and at 45, facing it.
        var camera = module.SceneCamera!;
        // The camera's tilt is dropped before normalising, so 30 and 45 are measured along the
        // ground, on either side of the limit of 40.
        var ahead = camera.Transform.Forward with { Y = 0 };
        ahead = System.Numerics.Vector3.Normalize(ahead);
        var ground = scene.SelfPlayer!.Player.EntityTransform!.Position.Y;
        var near = scene.GetPlayer(8)!.Player;
        var far = scene.GetPlayer(9)!.Player;
        // The sideways shifts, 1.5 to the left and to the right, keep the nearer character from
        // covering the farther one.
        foreach (var (player, distance, side) in new[] { (near, 30f, -1.5f), (far, 45f, 1.5f) })
        {
            var at = camera.Transform.Position + ahead * distance + camera.Transform.Right * side;
            player.EntityTransform!.Position = at with { Y = ground };
            // A turn by this angle about Y points the character's +Z against the view direction,
            // towards the camera.
            player.EntityTransform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.Atan2(-ahead.X, -ahead.Z));
        }

        var coat = (51, 102, 204);
        int CoatAt(Player player, Engine.Raylib.ScreenPixels pixels) =>
            Region(pixels, camera.WorldToScreenPoint(player.GetBone("Bip001 Spine1")!.Position), p => Near(p, coat));
        // Three frames go by before the captured one, so the picture shows the new positions and
        // the limit just set.
        Engine.Raylib.ScreenPixels Capture()
        {
            for (var i = 0; i < 3; i++)
            {
                fixture.Invoke(() => fixture.Window.Frame(loop));
            }

            Engine.Raylib.ScreenPixels? pixels = null;
            fixture.Invoke(() => fixture.Window.Frame(loop, w => pixels = w.Capture()));
            return pixels!;
        }

        // Without the limit both stand in the picture; with it the farther one is gone and the nearer one stays.
        Assert.Equal(40f, camera.LayerCullDistances[11]);
        // Zero lifts the limit for layer 11, the characters' layer. Seeing the far coat now proves
        // that its absence later comes from the limit and not from a bad position.
        camera.LayerCullDistances[11] = 0;
        var unlimited = Capture();
        Assert.True(CoatAt(near, unlimited) > 3, "the one at 30 without the limit");
        Assert.True(CoatAt(far, unlimited) > 3, "the one at 45 without the limit");
        camera.LayerCullDistances[11] = 40;
        var limited = Capture();
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "corvale-capital-cull.png"), PngWriter.Encode(limited.Width, limited.Height, limited.Rgba));
        Assert.True(CoatAt(near, limited) > 3, "the one at 30");
        Assert.Equal(0, CoatAt(far, limited));
        module.QuitScene();
    }

    /// <summary>
    /// Counts matches in the 7x7 square round the point, 49 at most. Pixels outside the picture are
    /// skipped: at x 2.7 the columns run from -1 to 5 and six remain, and a point far off the
    /// screen gives 0.
    /// </summary>
    private static int Region(Engine.Raylib.ScreenPixels pixels, System.Numerics.Vector3 at, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var count = 0;
        for (var y = (int)at.Y - 3; y <= (int)at.Y + 3; y++)
        {
            for (var x = (int)at.X - 3; x <= (int)at.X + 3; x++)
            {
                if (x >= 0 && y >= 0 && x < pixels.Width && y < pixels.Height && match(pixels.At(x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
