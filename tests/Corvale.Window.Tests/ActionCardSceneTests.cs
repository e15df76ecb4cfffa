using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Storage;
using Corvale.Engine.Time;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.World;
using Corvale.TestSupport;

namespace Corvale.Window.Tests;

/// <summary>Two characters of the game's own content playing a two-player action card in the capital, drawn by the backend.</summary>
[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class ActionCardSceneTests(WindowFixture fixture) : IDisposable
{
    private const uint Boy = 7, Girl = 8, Carry = 3;

    private readonly string _builtInBefore = AppPaths.BuiltInAssetsPath;

    public void Dispose()
    {
        // At once: a destroy queued on this test's loop would wait for a frame that never comes.
        SceneObject.DestroyImmediate(AppRoutineHost.Host.SceneObject);
        Config_t_animation_card.Instance = null;
        AppPaths.BuiltInAssetsPath = _builtInBefore;
        BundleLoader.HotPatching = () => GameConfig.HotPatching;
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B, byte A) c, int tolerance = 24) =>
        Math.Abs(p.R - c.R) < tolerance && Math.Abs(p.G - c.G) < tolerance && Math.Abs(p.B - c.B) < tolerance;

    private static RoomPlayerInfo Member(uint id, Item_t_character row, float x) => new()
    {
        m_nRoleID = id,
        m_nSex = row.f_Gender,
        m_listModelItems = [.. row.GetClothList()],
        m_position = new PlayerPosition { m_fPosX = x, m_fPosZ = 5, m_fAngle = 0 },
    };

    [Fact]
    public void A_boy_and_a_girl_step_apart_from_one_point_and_hold_the_cards_pose_with_their_arms_raised()
    {
        SampleWorld.Load();
        Config_t_animation_card.Instance = Config_t_animation_card.FromJson(File.ReadAllText(Path.Combine(RepositoryRoot.Path, "content", "tables", "t_animation_card.json")));

        var loop = new EngineLoop(new ManualClock());

        // The routine host an earlier test left on its own loop would never run this scene's loading.
        SceneObject.DestroyImmediate(AppRoutineHost.Host.SceneObject);
        var module = new SceneModule();
        new SceneObject("ticker").AddComponent<SceneModuleTicker>().Module = module;
        module.Start();
        module.RoomMembers.Add(Member(Girl, Config_t_character.Instance!.Girl!, 0));
        module.RoomMembers.Add(Member(Boy, Config_t_character.Instance!.Boy!, 2.5f));
        module.SelfRoleID = Girl;
        module.EnterCapital();
        // Bundles load off the frame: wait by the clock, so a busy machine only makes it slower.
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        while (module.CurrentScene?.IsLoadComplete != true && deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            fixture.Invoke(() => fixture.Window.Frame(loop));
        }

        var scene = module.CurrentScene!;
        Assert.True(scene.IsLoadComplete);
        scene.CameraCtrl!.Distance = 5;
        scene.CameraCtrl.Pitch = 8;
        for (var i = 0; i < 120; i++)
        {
            fixture.Invoke(() => fixture.Window.Frame(loop));
        }

        var camera = module.SceneCamera!;
        var girl = scene.GetPlayer(Girl)!.Player;
        var boy = scene.GetPlayer(Boy)!.Player;
        var point = girl.EntityTransform!.Position;
        Engine.Raylib.ScreenPixels? before = null;
        fixture.Invoke(() => fixture.Window.Frame(loop, w => before = w.Capture()));
        var pointChest = camera.WorldToScreenPoint(girl.GetBone("Bip001 Spine1")!.Position);

        // The boy asks the girl; the server's start goes to the scene as the room manager hands it on.
        module.OnSyncExecuteAction(this, SyncExecuteActionEventArgs.Create(new ExecuteActionInfo { m_nRoleID = Boy, m_nTargetRoleID = Girl, m_nActionID = Carry }));
        // Game time at the game's own pace, whatever the frame time of the window; the card's clips load meanwhile.
        Until(loop, () => girl.StateCtrl?.CurrState is ReceiveActionIdleState);

        Assert.IsType<AskerActionIdleState>(boy.StateCtrl!.CurrState);
        Assert.IsType<ReceiveActionIdleState>(girl.StateCtrl!.CurrState);
        Assert.Equal(point, boy.EntityTransform!.Position);
        for (var i = 0; i < 20; i++)
        {
            fixture.Invoke(() => fixture.Window.Frame(loop));
        }

        Engine.Raylib.ScreenPixels? after = null;
        fixture.Invoke(() => fixture.Window.Frame(loop, w => after = w.Capture()));
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "corvale-action-card.png"), PngWriter.Encode(after!.Width, after.Height, after.Rgba));

        // Both stand on the girl's point, each moved half a pair's width to a side by the clips.
        var boyChest = boy.GetBone("Bip001 Spine1")!.Position;
        var girlChest = girl.GetBone("Bip001 Spine1")!.Position;
        Assert.InRange(Vector3.Distance(boyChest, girlChest), 0.7f, 1.1f);
        foreach (var player in new[] { boy, girl })
        {
            var head = player.GetBone("Bip001 Head")!.Position;
            var chest = camera.WorldToScreenPoint(player.GetBone("Bip001 Spine1")!.Position);
            Assert.InRange(chest.X, 0, after.Width - 1);
            Assert.InRange(chest.Y, 0, after.Height - 1);
            foreach (var side in (string[])["L", "R"])
            {
                // The arms raised: each hand above the head, and the picture there is the character, not what was behind it.
                var hand = player.GetBone($"Bip001 {side} Hand")!.Position;
                Assert.True(hand.Y > head.Y, $"{side} hand at {hand}, head at {head}");
                var forearm = camera.WorldToScreenPoint((player.GetBone($"Bip001 {side} Forearm")!.Position + hand) / 2);
                Assert.True(Changed(before!, after, forearm) > 10, $"{side} arm of {player.PlayerSex} at {forearm}");
            }
        }

        // Between the two, where the girl stood before, the scenery shows again.
        var gap = camera.WorldToScreenPoint((boyChest + girlChest) / 2);
        Assert.True(Math.Abs(gap.X - pointChest.X) < 4, $"gap {gap} point {pointChest}");
        Assert.True(Changed(before!, after, gap) > 20, $"the shared point at {gap} still shows the girl");
        // The boy's coat is on the boy, to one side of the point.
        var coat = ((byte)51, (byte)102, (byte)204, (byte)255);
        Assert.True(ScreenRegion(after, camera.WorldToScreenPoint(boyChest), p => Near(p, coat, 30)) > 10, "the boy's coat");

        module.OnSyncEndAction(this, SyncEndActionEventArgs.Create(new ExecuteActionInfo { m_nRoleID = Boy, m_nTargetRoleID = Girl, m_nActionID = Carry }));
        Until(loop, () => girl.StateCtrl?.CurrState is PlayerIdleState);

        Assert.IsType<PlayerIdleState>(girl.StateCtrl!.CurrState);
        Assert.Null(boy.ActionCard);
        module.QuitScene();
    }

    // Steps the game at 60 frames a second until done, for at most a minute of the clock.
    private void Until(EngineLoop loop, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            fixture.Step(loop, 1 / 60f);
            Thread.Sleep(1);
        }
    }

    // How many of the 7x7 pixels round a point differ between the two pictures.
    private static int Changed(Engine.Raylib.ScreenPixels a, Engine.Raylib.ScreenPixels b, Vector3 at) =>
        ScreenRegion(b, at, (x, y, p) => !Near(p, a.At(x, y)));

    private static int ScreenRegion(Engine.Raylib.ScreenPixels pixels, Vector3 at, Func<(byte R, byte G, byte B, byte A), bool> match) =>
        ScreenRegion(pixels, at, (_, _, p) => match(p));

    private static int ScreenRegion(Engine.Raylib.ScreenPixels pixels, Vector3 at, Func<int, int, (byte R, byte G, byte B, byte A), bool> match)
    {
        var count = 0;
        for (var y = (int)at.Y - 3; y <= (int)at.Y + 3; y++)
        {
            for (var x = (int)at.X - 3; x <= (int)at.X + 3; x++)
            {
                if (x >= 0 && y >= 0 && x < pixels.Width && y < pixels.Height && match(x, y, pixels.At(x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
