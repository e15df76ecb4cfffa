using System.IO.Compression;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvale.Engine.Anim;
using Corvale.Engine.Assets;
using Corvale.Engine.Frame;
using Corvale.Engine.Time;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.World;

namespace Corvale.Bench.World;

/// <summary>
/// The capital with 50 dressed players walking, from the game's own generated content: one 60 fps frame of game
/// logic (state machines, walk agents, clip sampling with cross-fades) and CPU skinning of every body and cloth
/// mesh. Goal: under 4 ms and 0 bytes a frame. Four dressed dancers on the dance clips, sampling and skinning: under
/// 1 ms and 0 bytes. The setup checks that the crowd really walks and the meshes really deform, so a frame that does
/// nothing fails; each run is a batch of frames held to its goal, and checks that every walker is still in the scene
/// and every dancer's meshes still deform.
/// </summary>
[MemoryDiagnoser]
public class CapitalCrowdBenchmarks
{
    private const int Walkers = 50;
    private const float FrameSeconds = 1f / 60f;
    private const int CrowdBatch = 30;
    private const int DancerBatch = 60;

    /// <summary>The goals of one frame, in microseconds.</summary>
    public const double CrowdGoalMicroseconds = 4000;

    public const double DancersGoalMicroseconds = 1000;

    /// <summary>How long the set-up waits for a load before it gives up: loads run on the loader's own threads.</summary>
    private static readonly TimeSpan LoadDeadline = TimeSpan.FromMinutes(2);

    private readonly List<SkinnedMeshRenderer> _crowdMeshes = [];
    private readonly List<SkinnedMeshRenderer> _dancerMeshes = [];
    private readonly List<Player> _dancers = [];
    private EngineLoop _loop = null!;
    private SceneModule _module = null!;
    private int _frame;
    private float _music;

    [GlobalSetup]
    public void Setup()
    {
        var resourceRoot = Corvale.TestSupport.SampleWorld.Load();

        _loop = new EngineLoop(new ManualClock());
        _loop.AddPass(FramePhase.BeforeUpdate, 0, () => BundleLoader.Instance.Update());
        _module = new SceneModule();
        AppInterface.SceneModule = _module;
        _module.Start();
        for (var i = 0; i < Walkers; i++)
        {
            var row = i % 2 == 0 ? Config_t_character.Instance!.Boy! : Config_t_character.Instance!.Girl!;
            _module.RoomMembers.Add(new RoomPlayerInfo
            {
                m_nRoleID = (uint)(i + 1),
                m_nSex = row.f_Gender,
                m_listModelItems = [.. row.GetClothList()],
                m_position = new PlayerPosition { m_fPosX = i % 10 * 2 - 9, m_fPosZ = i / 10 * 2 - 4 },
            });
        }

        _module.SelfRoleID = 1;
        _module.EnterCapital();
        WaitFor(() => _module.CurrentScene?.IsLoadComplete == true);

        var scene = _module.CurrentScene ?? throw new InvalidOperationException("The capital did not load.");
        if (scene.Players.Count != Walkers)
        {
            throw new InvalidOperationException($"{scene.Players.Count} of {Walkers} players placed.");
        }

        // Game logic only: the camera's render pass (views, sorting, and the skinning it would ask for) is drawing,
        // measured by the scene pass benchmarks; here every mesh is skinned once, explicitly.
        _module.SceneCamera!.Enabled = false;
        foreach (var p in scene.Players)
        {
            _crowdMeshes.AddRange(p.Player.EntityObject!.GetComponentsInChildren<SkinnedMeshRenderer>());
        }

        SetUpDancers(resourceRoot);

        // Warm up: every walker under way, pools and buffers filled; then check that the work is real.
        var start = scene.Players[0].Player.EntityTransform!.Position;
        var vertex = _crowdMeshes[0].DrawnMesh?.Vertices[0] ?? Vector3.Zero;
        for (var i = 0; i < 60; i++)
        {
            CrowdFrame();
        }

        // A second at the capital's run of 4 m/s, minus the start: well over a metre.
        if (Vector3.Distance(start, scene.Players[0].Player.EntityTransform!.Position) < 2f)
        {
            var p0 = scene.Players[0].Player;
            throw new InvalidOperationException($"The crowd does not walk: {p0.StateCtrl?.CurrState?.State}, agent {p0.Agent?.Enabled} {p0.Agent?.HasPath} {p0.Agent?.Destination}, at {p0.EntityTransform!.Position} from {start}.");
        }

        for (var i = 0; i < 180; i++)
        {
            CrowdFrame();
        }

        _crowdMeshes[0].Skin();
        if (_crowdMeshes[0].DrawnMesh!.Vertices[0] == vertex)
        {
            throw new InvalidOperationException("The meshes do not deform.");
        }

        BenchGoal.Warm(() =>
        {
            CrowdFrame();
            DancersFrame();
        }, 2);
    }

    private void SetUpDancers(string root)
    {
        foreach (var girl in (ReadOnlySpan<bool>)[false, true, false, true])
        {
            var row = girl ? Config_t_character.Instance!.Girl! : Config_t_character.Instance!.Boy!;
            var player = new Player(new PlayerData { sex = girl ? SexType.Girl : SexType.Boy, defaultCloths = [.. row.GetClothList()] });
            player.LoadAsset(null);
            WaitFor(() => player.IsLoadComplete);

            var folder = girl ? "girl" : "boy";
            var clip = ((AnimationClipAsset)AssetDecoders.Decode("dance_01", AssetKinds.Animation, Entry(root, $"animation/dance/{folder}/dance_01.u", "dance_01.glb"))).Clip;
            player.CharacterAim!.AddClip(clip, "dance_01");
            // Ticked by the benchmark itself, not by the crowd's frames.
            player.CharacterAim.Enabled = false;
            _dancerMeshes.AddRange(player.EntityObject!.GetComponentsInChildren<SkinnedMeshRenderer>());
            _dancers.Add(player);
        }

        PlayerDancingState.MusicTime = () => _music;
        StartDance();
    }

    private readonly DanceAnimData _dance = new() { AnimName = "dance_01", BeatCount = 8, FrameCount = 120 };

    /// <summary>The dancers begin the clip at music time 0: it lasts its eight beats and then holds its last pose.</summary>
    private void StartDance()
    {
        _music = 0;
        foreach (var dancer in _dancers)
        {
            dancer.PlayDanceAnim(_dance, 0, 120, null);
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="loaded"/> holds: the loads finish on the loader's threads at the machine's pace,
    /// so the set-up waits for them, not for a number of frames, giving them the time between frames.
    /// </summary>
    private void WaitFor(Func<bool> loaded)
    {
        var deadline = DateTime.UtcNow + LoadDeadline;
        while (!loaded())
        {
            BenchGoal.Check(DateTime.UtcNow < deadline, $"a load did not finish within {LoadDeadline.TotalSeconds} s");
            Step();
            Thread.Sleep(1);
        }
    }

    private static byte[] Entry(string root, string bundle, string entry)
    {
        using var zip = ZipFile.OpenRead(Path.Combine(root, bundle));
        using var stream = zip.GetEntry(entry)!.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private void Step()
    {
        _loop.Step(FrameSeconds);
        _module.Update();
        _module.LateUpdate();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _module.QuitScene();
        BundleLoader.HotPatching = () => GameConfig.HotPatching;
        BenchGoal.Verdict();
    }

    /// <summary>Frames of 50 walkers kept under way by targets renewed every tenth frame, then every mesh skinned.</summary>
    [Benchmark(OperationsPerInvoke = CrowdBatch)]
    public int Crowd()
    {
        var goal = BenchGoal.Start();
        var players = 0;
        for (var i = 0; i < CrowdBatch; i++)
        {
            players = CrowdFrame();
        }

        goal.Hold("crowd frame", CrowdBatch, CrowdGoalMicroseconds);
        BenchGoal.Check(players == Walkers, $"{players} of {Walkers} walkers left in the capital");
        return players;
    }

    private int CrowdFrame()
    {
        var players = _module.CurrentScene!.Players;
        if (_frame++ % 10 == 0)
        {
            // Like a held stick: a point three metres ahead on a slow circle, renewed before it is reached.
            for (var i = 0; i < players.Count; i++)
            {
                var body = players[i].Player.EntityTransform!;
                var angle = _frame * 0.01f + i;
                players[i].Player.Move(body.Position + new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * 3);
            }
        }

        Step();
        foreach (var smr in _crowdMeshes)
        {
            smr.Skin();
        }

        return players.Count;
    }

    /// <summary>Frames of four dancers: the dance state, clip sampling and skinning.</summary>
    [Benchmark(OperationsPerInvoke = DancerBatch)]
    public int Dancers()
    {
        // Each batch dances the first second of the clip, so every frame samples a new pose.
        StartDance();
        DancersFrame();
        var pose = DancerPose();
        var goal = BenchGoal.Start();
        var meshes = 0;
        for (var i = 0; i < DancerBatch; i++)
        {
            meshes = DancersFrame();
        }

        goal.Hold("dancers frame", DancerBatch, DancersGoalMicroseconds);
        BenchGoal.Check(DancerPose() != pose, "the dancers' meshes do not move");
        return meshes;
    }

    /// <summary>All the dancers' skinned vertices summed: a pose that changes changes it.</summary>
    private Vector3 DancerPose()
    {
        var sum = Vector3.Zero;
        foreach (var smr in _dancerMeshes)
        {
            if (smr.DrawnMesh is { } mesh)
            {
                foreach (var v in mesh.Vertices)
                {
                    sum += v;
                }
            }
        }

        return sum;
    }

    private int DancersFrame()
    {
        _music = (_music + FrameSeconds) % 3.5f;
        foreach (var dancer in _dancers)
        {
            dancer.Update();
            dancer.CharacterAim!.Tick(FrameSeconds);
        }

        foreach (var smr in _dancerMeshes)
        {
            smr.Skin();
        }

        return _dancerMeshes.Count;
    }
}
