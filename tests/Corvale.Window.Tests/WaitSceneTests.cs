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

/// <summary>A dance room's wait scene from the game's own content, with its four dancers standing on it where the local server seats them, drawn by the backend.</summary>
[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class WaitSceneTests(WindowFixture fixture) : IDisposable
{
    private readonly string _builtInBefore = AppPaths.BuiltInAssetsPath;

    public void Dispose()
    {
        // The routine host belongs to this test's loop; the next test's loop makes its own.
        fixture.Invoke(() => Raylib_cs.Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height));
        SceneObject.Destroy(AppRoutineHost.Host.SceneObject);
        SceneWaitScene.SendReady = null;
        AppPaths.BuiltInAssetsPath = _builtInBefore;
        BundleLoader.HotPatching = () => GameConfig.HotPatching;
    }

    [Fact]
    public void Four_dressed_dancers_stand_in_the_wait_scene_and_the_local_one_asks_for_ready_once()
    {
        SampleWorld.Load();
        var ready = 0;
        SceneWaitScene.SendReady = () => ready++;

        var loop = new EngineLoop(new ManualClock());
        var module = new SceneModule();
        new SceneObject("ticker").AddComponent<SceneModuleTicker>().Module = module;
        module.Start();
        for (var i = 0; i < 4; i++)
        {
            var row = i % 2 == 0 ? Config_t_character.Instance!.Boy! : Config_t_character.Instance!.Girl!;
            module.RoomMembers.Add(new RoomPlayerInfo
            {
                m_nRoleID = (uint)(10 + i),
                m_nSex = row.f_Gender,
                m_listModelItems = [.. row.GetClothList()],
                m_nRoomPos = (short)i,
                m_position = Corvale.LocalServer.Game.RoomService.SeatSpot((short)i),
            });
        }

        module.SelfRoleID = 11;
        module.EnterWaitScene("WaitRoom_01");
        for (var i = 0; i < 600 && module.CurrentScene?.IsLoadComplete != true; i++)
        {
            fixture.Invoke(() => fixture.Window.Frame(loop));
        }

        var scene = Assert.IsType<SceneWaitScene>(module.CurrentScene);
        Assert.True(scene.IsLoadComplete);
        Assert.Equal(4, scene.Players.Count);
        Assert.Equal(1, ready);

        // The camera as the scene sets it up, the local dancer in the second seat, at the game's window size.
        fixture.Invoke(() => Raylib_cs.Raylib.SetWindowSize(Screens.WindowScene.Width, Screens.WindowScene.Height));
        for (var i = 0; i < 150; i++)
        {
            fixture.Invoke(() => fixture.Window.Frame(loop));
        }

        Engine.Raylib.ScreenPixels? pixels = null;
        fixture.Invoke(() => fixture.Window.Frame(loop, w => pixels = w.Capture()));
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "corvale-wait-scene.png"), PngWriter.Encode(pixels!.Width, pixels.Height, pixels.Rgba));

        var camera = module.SceneCamera!;
        var backdrop = (51, 38, 89);
        foreach (var dancer in scene.Players)
        {
            var chest = camera.WorldToScreenPoint(dancer.Player.GetBone("Bip001 Spine1")!.Position);
            Assert.InRange(chest.X, 0, pixels.Width - 1);
            Assert.InRange(chest.Y, 0, pixels.Height - 1);
            // A dressed body, not the room behind it: the chest is neither backdrop nor floor colour.
            var p = pixels.At((int)chest.X, (int)chest.Y);
            Assert.False(Math.Abs(p.R - backdrop.Item1) < 20 && Math.Abs(p.G - backdrop.Item2) < 20 && Math.Abs(p.B - backdrop.Item3) < 20, $"dancer {dancer.RoleID} chest {p} at {chest}");
        }

        // Each dancer stands under his seat card, whichever seat is the local dancer's: the wait room's cards are 250
        // wide, 280 apart, the first centred 420 left of the middle (content/layouts/ui_room_wait).
        foreach (var dancer in scene.Players)
        {
            var seat = dancer.RoleID - 10;
            var feet = camera.WorldToScreenPoint(dancer.Player.EntityTransform!.Position).X * Screens.WindowScene.Width / pixels.Width;
            var card = (Screens.WindowScene.Width / 2f) - 420 + (seat * 280);
            Assert.True(Math.Abs(feet - card) < 60, $"dancer of seat {seat} stands at x {feet:0}, his card's middle is at {card:0}");
        }

        module.QuitScene();
        Assert.Equal(1, ready);
    }
}
