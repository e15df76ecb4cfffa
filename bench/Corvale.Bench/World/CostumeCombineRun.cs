using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Corvale.Engine.Anim;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Raylib;
using Corvale.Engine.Render;
using Corvale.Engine.Time;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.World;
using Corvale.TestSupport;
using Slot = Corvale.Game.Kernel.ItemCoustum_2rdType;

namespace Corvale.Bench.World;

/// <summary>
/// What the game's costume merge costs and saves. Four dancers of the sample content stand before a camera in a real
/// window, paced at 60 frames a second; each merges its face and the parts that show skin as it dresses. The run
/// measures the frames' work (loop step, skinning, drawing) with the merged renderers drawn, then with the sources
/// drawn instead, the merge steps (atlas drawing and mesh building) as the character runs them, and the frames in
/// which an outfit change (new lips, a new coat) lands and the one after it, which uploads the new atlas. The
/// independent check: both pictures show the same dancers in the same colours, the merged frames draw fewer meshes,
/// and the merged mesh skins every vertex where its source put it.
/// Usage: costume-combine [frames per phase]
/// </summary>
public static class CostumeCombineRun
{
    private const int Width = 1280, Height = 720;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 600;
        return Run(frames);
    }

    private static int Run(int frames)
    {
        SampleWorld.Load();

        using var window = RaylibWindow.Open(new WindowOptions { Width = Width, Height = Height, Resizable = false, TargetFps = 0 });
        var loop = new EngineLoop(new ManualClock());
        new SceneObject("loader").AddComponent<LoaderTicker>();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 1.1f, -5.5f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.15f);

        var dancers = new List<Player>();
        for (var i = 0; i < 4; i++)
        {
            var sex = i % 2 == 0 ? SexType.Boy : SexType.Girl;
            var row = sex == SexType.Boy ? Config_t_character.Instance!.Boy! : Config_t_character.Instance!.Girl!;
            var slot = new SceneObject($"dancer{i}");
            slot.Transform.Position = new Vector3(-2.25f + 1.5f * i, 0, 0);
            slot.Transform.Rotation = Transform.FromEuler(new Vector3(0, 180, 0));
            var player = new Player(new PlayerData { sex = sex, defaultCloths = [.. row.GetClothList()], parent = slot.Transform });
            player.LoadAsset(null);
            dancers.Add(player);
        }

        for (var i = 0; i < 600 && dancers.Any(d => !d.IsLoadComplete); i++)
        {
            window.Frame(loop);
        }

        if (dancers.Any(d => !d.IsLoadComplete))
        {
            Console.WriteLine("""{"error":"the dancers did not load"}""");
            Console.WriteLine("FAIL");
            return 1;
        }


        var switches = new List<(SkinnedMeshRenderer Merged, List<SkinnedMeshRenderer> Parts)>();
        var combineTimes = new List<double>();
        var redrawTimes = new List<double>();
        var worstVertex = 0f;
        var vertexCountsMatch = dancers.All(d => d.SkinSmr?.SharedMesh is not null);
        foreach (var dancer in dancers.Where(d => d.SkinSmr?.SharedMesh is not null))
        {
            var one = dancer.SkinSmr!;
            // The merge's sources are the renderers it hid.
            var parts = dancer.EntityObject!.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)
                .Where(r => r != one && !r.SceneObject.ActiveSelf).ToList();
            var expected = new List<Vector3>();
            foreach (var part in parts)
            {
                part.Skin();
                var drawn = part.DrawnMesh!;
                foreach (var k in SkinnedMeshCombiner.Entries(part))
                {
                    expected.AddRange(drawn.GetTriangles(k).Distinct().Select(i => Vector3.Transform(drawn.Vertices[i], part.Transform.LocalToWorld)));
                }
            }

            one.Skin();
            var got = one.DrawnMesh!.Vertices.Select(v => Vector3.Transform(v, one.Transform.LocalToWorld)).ToList();
            vertexCountsMatch &= got.Count == expected.Count;
            static List<Vector3> Sorted(List<Vector3> v) => [.. v.OrderBy(p => p.X).ThenBy(p => p.Y).ThenBy(p => p.Z)];
            var (e, g) = (Sorted(expected), Sorted(got));
            for (var v = 0; v < g.Count && v < e.Count; v++)
            {
                worstVertex = Math.Max(worstVertex, Vector3.Distance(e[v], g[v]));
            }

            // The merge's two steps as the character runs them, into an atlas of its own: drawing the atlas (all a
            // face-only change does) and building the mesh (added when cloth changes).
            using var atlas = new TextureAtlas("bench_atlas", Player.maxSize);
            var used = SkinnedMeshCombiner.Used(parts);
            var clock = Stopwatch.StartNew();
            var rects = atlas.Pack(SkinnedMeshCombiner.AtlasSources(used));
            var redraw = clock.Elapsed.TotalMilliseconds;
            SkinnedMeshCombiner.MergeMesh(used, rects, Player.SkinSmrName, atlas.Side);
            combineTimes.Add(clock.Elapsed.TotalMilliseconds);
            redrawTimes.Add(redraw);
            switches.Add((one, parts));
        }

        if (switches.Count == 0)
        {
            Console.WriteLine("""{"error":"no dancer merged"}""");
            Console.WriteLine("FAIL");
            return 1;
        }

        // Blocks of a second each, taking turns, so both ways meet the same load on the machine.
        void Show(bool combined)
        {
            foreach (var (one, parts) in switches)
            {
                one.SceneObject.SetActive(combined);
                parts.ForEach(p => p.SceneObject.SetActive(!combined));
            }
        }

        var (changeFrameMs, uploadFrameMs) = OutfitChange(window, loop, dancers);
        Show(false);
        window.Frame(loop);

        var separateTimes = new List<double>();
        var mergedTimes = new List<double>();
        Phase? separate = null, merged = null;
        for (var block = 0; block < Math.Max(2, frames / 60); block++)
        {
            var combined = block % 2 == 1;
            Show(combined);
            var phase = Measure(window, loop, dancers, 60);
            (combined ? mergedTimes : separateTimes).AddRange(phase.Times);
            if (combined)
            {
                merged = phase;
            }
            else
            {
                separate = phase;
            }
        }

        separate = separate! with { Times = separateTimes };
        merged = merged! with { Times = mergedTimes };
        // The pictures at one still moment, so they differ only by the merge.
        foreach (var dancer in dancers)
        {
            dancer.CharacterAim!.Enabled = false;
            dancer.EntityObject!.GetComponents<SpringBone>().ForEach(b => b.Enabled = false);
        }

        ScreenPixels Still(bool combined)
        {
            Show(combined);
            window.Frame(loop);
            ScreenPixels? picture = null;
            window.Frame(loop, w => picture = w.Capture());
            return picture!;
        }

        var (same, differ, recoloured) = Compare(Still(false), Still(true));
        var pays = merged.Draws < separate.Draws && merged.MedianMs < separate.MedianMs * 0.9;
        // The merged mesh must skin every vertex where its part put it, and the still pictures must match but for filtering seams.
        var ok = vertexCountsMatch && worstVertex < 1e-3f && separate.Draws > 0 && merged.Draws < separate.Draws
            && differ < 0.01 * (same + differ) && same > 2000 && recoloured < 0.01 * same;
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            dancers = dancers.Count,
            frames,
            fpsAsked = 60,
            separateFpsReached = Math.Round(separate.Fps, 1),
            mergedFpsReached = Math.Round(merged.Fps, 1),
            separateDraws = separate.Draws,
            mergedDraws = merged.Draws,
            separateFrameMs = Math.Round(separate.MeanMs, 3),
            mergedFrameMs = Math.Round(merged.MeanMs, 3),
            separateMedianMs = Math.Round(separate.MedianMs, 3),
            mergedMedianMs = Math.Round(merged.MedianMs, 3),
            separateP95Ms = Math.Round(separate.P95Ms, 3),
            mergedP95Ms = Math.Round(merged.P95Ms, 3),
            combineMsMean = Math.Round(combineTimes.Average(), 3),
            combineMsMax = Math.Round(combineTimes.Max(), 3),
            atlasRedrawMsMean = Math.Round(redrawTimes.Average(), 3),
            outfitChangeFrameMs = Math.Round(changeFrameMs, 3),
            atlasUploadFrameMs = Math.Round(uploadFrameMs, 3),
            figurePixels = same,
            silhouetteMismatch = differ,
            colourMismatch = recoloured,
            worstVertexDistance = worstVertex,
            pays,
        }));
        Console.WriteLine(ok ? "PASS" : "FAIL");
        dancers.ForEach(d => d.Destroy());
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Every dancer changes lips and coat at once; the work of the frame in which their merges land (the worst over
    /// the changes) and of the frame after it, which uploads the new atlases.
    /// </summary>
    private static (double ChangeMs, double UploadMs) OutfitChange(RaylibWindow window, EngineLoop loop, List<Player> dancers)
    {
        var (change, upload) = (0.0, 0.0);
        foreach (var pick in (Func<Player, uint?>[])[d => Other(d, Slot.Lip), d => Other(d, Slot.Coat)])
        {
            var before = dancers.Sum(d => d.CombineCount);
            foreach (var dancer in dancers)
            {
                if (pick(dancer) is { } item)
                {
                    dancer.LoadAndPutOnCostume([item]);
                }
            }

            var clock = Stopwatch.StartNew();
            for (var i = 0; i < 600 && dancers.Any(d => d.IsLoadingCostumes); i++)
            {
                var merges = dancers.Sum(d => d.CombineCount);
                clock.Restart();
                window.Frame(loop);
                if (dancers.Sum(d => d.CombineCount) > merges)
                {
                    change = Math.Max(change, clock.Elapsed.TotalMilliseconds);
                    clock.Restart();
                    window.Frame(loop);
                    upload = Math.Max(upload, clock.Elapsed.TotalMilliseconds);
                }
            }

            if (dancers.Sum(d => d.CombineCount) == before)
            {
                Console.WriteLine("""{"warning":"an outfit change merged nothing"}""");
            }
        }

        return (change, upload);
    }

    /// <summary>An item of the dancer's sex for the slot that it does not wear, or null.</summary>
    private static uint? Other(Player dancer, Slot slot)
    {
        var worn = dancer.WornCostumes.GetValueOrDefault(slot);
        var sex = dancer.PlayerSex == SexType.Boy ? 0 : 1;
        foreach (var (id, item) in Config_t_item.Instance!.ConfigDic.OrderBy(p => p.Key))
        {
            if (id != worn && (Slot)item.f_Type2 == slot
                && Config_t_equip.Instance?.GetConfig(id)?.f_Model is { } model && model.Split('_') is [_, _, var s, _] && s == sex.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                return id;
            }
        }

        return null;
    }

    private sealed record Phase(int Draws, List<double> Times, double Fps)
    {
        public double MeanMs => Times.Average();

        public double MedianMs => Sorted()[Times.Count / 2];

        public double P95Ms => Sorted()[(int)(Times.Count * 0.95)];

        private List<double> Sorted() => [.. Times.Order()];
    }

    /// <summary>Frames paced at 60 a second: the work of each frame is timed, the rest of its 16.7 ms is slept.</summary>
    private static Phase Measure(RaylibWindow window, EngineLoop loop, List<Player> dancers, int frames)
    {
        const double budget = 1000.0 / 60;
        var times = new List<double>(frames);
        var draws = 0;
        var wall = new Stopwatch();
        for (var i = 0; i < frames + 10; i++)
        {
            if (i == 10)
            {
                wall.Start();
            }

            var clock = Stopwatch.StartNew();
            foreach (var dancer in dancers)
            {
                dancer.Update();
                dancer.LateUpdate();
            }

            window.Frame(loop, w =>
            {
                draws = 0;
                foreach (var view in loop.RenderList.Views)
                {
                    draws += view.Count;
                }
            });
            var work = clock.Elapsed.TotalMilliseconds;
            if (i >= 10)
            {
                times.Add(work);
            }

            var rest = budget - work;
            if (rest > 1)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(rest - 0.5));
            }
        }

        return new Phase(draws, times, frames / wall.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Pixels that are figure in both pictures, pixels that are figure in one only, and pixels of figure in both
    /// whose colours differ by more than a filtering seam would.
    /// </summary>
    private static (int Same, int Differ, int Recoloured) Compare(ScreenPixels a, ScreenPixels b)
    {
        var (same, differ, recoloured) = (0, 0, 0);
        for (var y = 0; y < a.Height; y += 2)
        {
            for (var x = 0; x < a.Width; x += 2)
            {
                var pa = a.At(x, y);
                var pb = b.At(x, y);
                var fa = IsFigure(pa);
                var fb = IsFigure(pb);
                if (fa && fb)
                {
                    same++;
                    if (Math.Abs(pa.R - pb.R) + Math.Abs(pa.G - pb.G) + Math.Abs(pa.B - pb.B) > 30)
                    {
                        recoloured++;
                    }
                }
                else if (fa != fb)
                {
                    differ++;
                }
            }
        }

        return (same, differ, recoloured);
    }

    private static bool IsFigure((byte R, byte G, byte B, byte A) p) =>
        Math.Abs(p.R - 26) + Math.Abs(p.G - 26) + Math.Abs(p.B - 38) > 24;

    private sealed class LoaderTicker : Behaviour
    {
        protected internal override void Update() => BundleLoader.Instance.Update();
    }
}
