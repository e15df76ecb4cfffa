using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Time;

namespace Corvale.Bench.Render3D;

/// <summary>
/// One engine frame whose render pass builds the views of two cameras (a scene camera and one that sees
/// every layer) over 500 mesh renderers with fog on, a stage-sized scene. Goal: under 1 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class ScenePassBenchmarks
{
    private EngineLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new ManualClock());
        var scene = new SceneObject("scene camera").AddComponent<Camera>();
        scene.CullingMask = 1 << 10;
        scene.Transform.Position = new Vector3(0, 5, -30);
        var all = new SceneObject("all camera").AddComponent<Camera>();
        all.Depth = 1;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogEndDistance = 100;

        var cube = Mesh.Cube();
        Material[] materials = [new() { RenderQueue = 2000 }, new() { RenderQueue = 2450 }, new() { RenderQueue = 3000 }];
        for (var i = 0; i < 500; i++)
        {
            var obj = new SceneObject("r" + i) { Layer = i % 2 == 0 ? 10 : 11 };
            obj.Transform.Position = new Vector3(i % 25 - 12, 0, i / 25 * 2);
            obj.AddComponent<MeshFilter>().SharedMesh = cube;
            obj.AddComponent<MeshRenderer>().SharedMaterial = materials[i % 3];
        }

        _loop.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => RenderSettings.Reset();

    [Benchmark]
    public int Frame()
    {
        _loop.Step(1f / 60f);
        return _loop.RenderList.Views[0].Count;
    }
}
