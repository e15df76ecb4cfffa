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

namespace Corvale.Bench.World;

/// <summary>
/// Does merging a dressed character's parts into one skinned mesh pay? Four dancers of the sample content stand
/// before a camera in a real window, paced at 60 frames a second; the run measures the frames' work (loop step,
/// skinning, drawing) with every part drawn on its own, then with each dancer's parts merged (one mesh, one texture
/// atlas of the parts' pictures), the time one merge takes and the frame that first draws the atlases. The
/// independent check: both pictures must show the same dancers in the same colours, and the merged frames must
/// draw fewer meshes.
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
        var atlases = new List<TextureAtlas>();
        var worstVertex = 0f;
        var vertexCountsMatch = true;
        foreach (var dancer in dancers)
        {
            var parts = dancer.EntityObject!.GetComponentsInChildren<SkinnedMeshRenderer>().Where(r => r.SharedMaterial?.RenderQueue < Material.TransparentQueueStart).ToList();
            var expected = new List<Vector3>();
            foreach (var part in parts)
            {
                part.Skin();
                expected.AddRange(part.DrawnMesh!.Vertices.Select(v => Vector3.Transform(v, part.Transform.LocalToWorld)));
            }

            var clock = Stopwatch.StartNew();
            var atlas = new TextureAtlas(dancer.EntityObject!.Name + "_atlas");
            atlases.Add(atlas);
            var one = SkinnedMeshCombiner.Apply(dancer.EntityObject!, parts, "skinSmr", atlas);
            combineTimes.Add(clock.Elapsed.TotalMilliseconds);

            // A face-only change draws the atlas again and keeps the mesh.
            clock.Restart();
            atlas.Pack(SkinnedMeshCombiner.AtlasSources(SkinnedMeshCombiner.Used(parts)));
            redrawTimes.Add(clock.Elapsed.TotalMilliseconds);
            one.Skin();
            var got = one.DrawnMesh!.Vertices;
            for (var v = 0; v < got.Length && v < expected.Count; v++)
            {
                worstVertex = Math.Max(worstVertex, Vector3.Distance(expected[v], Vector3.Transform(got[v], one.Transform.LocalToWorld)));
            }

            switches.Add((one, parts));

            vertexCountsMatch &= got.Length == expected.Count;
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

        // The first frame that draws the merged dancers uploads their atlases: what a merge costs the frame after it.
        Show(true);
        var upload = Stopwatch.StartNew();
        window.Frame(loop);
        var uploadMs = upload.Elapsed.TotalMilliseconds;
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
        var (same, differ, recoloured) = Compare(separate.Picture, merged.Picture);
        var pays = merged.Draws < separate.Draws && merged.MedianMs < separate.MedianMs * 0.9;
        // The merged mesh must skin every vertex where its part put it; the pictures may differ where the dancers moved on.
        var ok = vertexCountsMatch && worstVertex < 1e-3f && separate.Draws > 0 && merged.Draws < separate.Draws
            && differ < 0.05 * (same + differ) && same > 2000 && recoloured < 0.05 * same;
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
            combineMsFirst = Math.Round(combineTimes[0], 3),
            combineMsMean = Math.Round(combineTimes.Average(), 3),
            combineMsMax = Math.Round(combineTimes.Max(), 3),
            atlasRedrawMsMean = Math.Round(redrawTimes.Average(), 3),
            atlasUploadFrameMs = Math.Round(uploadMs, 3),
            figurePixels = same,
            silhouetteMismatch = differ,
            colourMismatch = recoloured,
            worstVertexDistance = worstVertex,
            pays,
        }));
        Console.WriteLine(ok ? "PASS" : "FAIL");
        atlases.ForEach(a => a.Dispose());
        return ok ? 0 : 1;
    }

    private sealed record Phase(int Draws, List<double> Times, ScreenPixels Picture, double Fps)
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
        ScreenPixels? picture = null;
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

            var last = i == frames + 9;
            window.Frame(loop, w =>
            {
                draws = 0;
                foreach (var view in loop.RenderList.Views)
                {
                    draws += view.Count;
                }

                if (last)
                {
                    picture = w.Capture();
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

        return new Phase(draws, times, picture!, frames / wall.Elapsed.TotalSeconds);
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
