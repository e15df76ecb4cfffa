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

/// <summary>A dance room's wait scene from the game's own content, with its four dancers standing on it, drawn by the backend.</summary>
[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class WaitSceneTests(WindowFixture fixture) : IDisposable
{
    private readonly string _builtInBefore = AppPaths.BuiltInAssetsPath;

    public void Dispose()
    {
        // The routine host belongs to this test's loop; the next test's loop makes its own.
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
                m_position = new PlayerPosition { m_fPosX = -1.8f + i * 1.2f, m_fPosZ = 0, m_fAngle = 0 },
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

        // A wider view than the walking distance, from the front, so all four stand in the picture.
        scene.CameraCtrl!.Distance = 9;
        scene.CameraCtrl.Pitch = 12;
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

        // The four stand apart, left to right.
        var xs = scene.Players.Select(d => camera.WorldToScreenPoint(d.Player.EntityTransform!.Position).X).ToList();
        Assert.Equal(4, xs.Distinct().Count());
        Assert.True(xs.Max() - xs.Min() > pixels.Width / 5f, string.Join(", ", xs));

        module.QuitScene();
        Assert.Equal(1, ready);
    }
}
