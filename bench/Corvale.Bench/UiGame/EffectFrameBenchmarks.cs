using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Bench.UiGame;

/// <summary>
/// A window full of effects at 60 fps: 20 looping particle effects (30 a second, each living exactly 1 s), 10
/// sprite-sheet animations on texture widgets and 10 fill animations, with the UI pass drawing them all.
/// <see cref="Frame"/> is one frame. Goal: 0 bytes a frame once the effects run. The set-up first runs ten seconds
/// of frames and refuses to go on when a frame after the first two seconds allocated, when an effect holds other
/// than the 30 particles its rate and lifetime give (one more in the frame a new one is born before the oldest
/// dies), or when the draw list holds other than one item per live particle, texture and sprite.
/// </summary>
[MemoryDiagnoser]
public class EffectFrameBenchmarks
{
    private const int Effects = 20;
    private const int Sheets = 10;
    private const int Fills = 10;
    private const float Rate = 30;
    private const float Dt = 1f / 60;

    private HeadlessHost _host = null!;
    private readonly List<UiParticleSystem> _systems = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = UiRoot.Create();
        var panel = root.Transform.Find("Panel")!;
        var atlas = new UiAtlas("fx", 1);
        atlas.Add(new UiSpriteData("spark", new RectF(0, 0, 16, 16)));
        atlas.Add(new UiSpriteData("bar", new RectF(16, 0, 64, 8)));
        for (var i = 0; i < Effects; i++)
        {
            var fx = Child(panel, "fx" + i, new Vector3(-600 + i * 60, 0, 0)).AddComponent<UiParticleSystem>();
            fx.Atlas = atlas;
            fx.SpriteName = "spark";
            var e = fx.Emitter;
            e.Seed = (uint)(i + 1);
            e.Rate = Rate;
            e.MinLifetime = e.MaxLifetime = 1;
            e.MaxParticles = 64;
            e.Gravity = new Vector2(0, -100);
            _systems.Add(fx);
        }

        for (var i = 0; i < Sheets; i++)
        {
            var o = Child(panel, "sheet" + i, new Vector3(-500 + i * 100, 200, 0));
            var texture = o.AddComponent<UiTexture>();
            texture.MainTexture = 2;
            texture.Width = texture.Height = 64;
            o.AddComponent<UVAnimCtrl>();
        }

        for (var i = 0; i < Fills; i++)
        {
            var sprite = Child(panel, "fill" + i, new Vector3(-500 + i * 100, -200, 0)).AddComponent<UiSprite>();
            sprite.Atlas = atlas;
            sprite.SpriteName = "bar";
            sprite.Type = UiSpriteType.Filled;
            sprite.Width = 64;
            sprite.Height = 8;
            sprite.SceneObject.AddComponent<UISpriteFilledAnimation>();
        }

        Verify();
    }

    private static SceneObject Child(Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o;
    }

    private void Verify()
    {
        const int frames = 600;
        const int warm = 120;
        for (var f = 0; f < frames; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step(1, Dt);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f < warm)
            {
                continue;
            }

            if (allocated != 0)
            {
                throw new InvalidOperationException($"frame {f} allocated {allocated} bytes");
            }

            var live = 0;
            foreach (var fx in _systems)
            {
                var n = fx.Emitter.Count;
                if (n < Rate || n > Rate + 1)
                {
                    throw new InvalidOperationException($"frame {f}: an effect holds {n} particles, {Rate} a second for 1 s give {Rate}");
                }

                live += n;
            }

            var drawn = _host.Loop.RenderList.Count;
            if (drawn != live + Sheets + Fills)
            {
                throw new InvalidOperationException($"frame {f}: {drawn} items drawn for {live} particles, {Sheets} sheets and {Fills} fills");
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1, Dt);
}
