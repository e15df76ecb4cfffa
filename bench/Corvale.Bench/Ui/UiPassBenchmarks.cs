using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Time;
using Corvale.Engine.Ui;

namespace Corvale.Bench.Ui;

/// <summary>
/// A screen of 2,000 widgets in 20 panels (sprites of two atlases, labels, clipped panels, anchored
/// widgets, colliders) and the mouse moving over it: one engine frame with the UI pass (anchors, hit test,
/// input dispatch, draw list). Goal: under 0.2 ms and no allocation per frame, held over every second of frames
/// measured; each frame must hand the draw list an item for every widget shown.
/// </summary>
[MemoryDiagnoser]
public class UiPassBenchmarks
{
    private const int Frames = 60;

    /// <summary>The goal of one frame, in microseconds.</summary>
    public const double GoalMicroseconds = 200;

    private int _drawn;

    [GlobalCleanup]
    public void Verdict() => BenchGoal.Verdict();

    private EngineLoop _loop = null!;
    private ManualClock _clock = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _loop = new EngineLoop(_clock);
        TextMeasure.Current = new FixedTextMetrics(0.5f);
        var atlasA = new UiAtlas("a", 1);
        atlasA.Add(new UiSpriteData("box", new RectF(0, 0, 32, 32)));
        atlasA.Add(new UiSpriteData("frame", new RectF(32, 0, 30, 30), 8, 8, 8, 8));
        var atlasB = new UiAtlas("b", 2);
        atlasB.Add(new UiSpriteData("icon", new RectF(0, 0, 64, 64)));

        var root = new SceneObject("UIRoot");
        root.AddComponent<UiRoot>();
        var rootPanel = new SceneObject("Panel");
        rootPanel.Transform.SetParent(root.Transform, false);
        for (var p = 0; p < 20; p++)
        {
            var panelObj = new SceneObject("panel" + p);
            panelObj.Transform.SetParent(rootPanel.Transform, false);
            panelObj.Transform.LocalPosition = new Vector3(-560 + (p % 5) * 280, 240 - (p / 5) * 160, 0);
            var panel = panelObj.AddComponent<UiPanel>();
            panel.Depth = 20 - p;
            if (p % 2 == 0)
            {
                panel.Clipping = UiClipping.Clip;
                panel.ClipSize = new Vector2(260, 150);
            }

            var bg = panelObj.AddComponent<UiSprite>();
            bg.Atlas = atlasA;
            bg.SpriteName = "frame";
            bg.Type = UiSpriteType.Sliced;
            bg.Width = 260;
            bg.Height = 150;
            for (var w = 1; w < 100; w++)
            {
                var o = new SceneObject("w" + w);
                o.Transform.SetParent(panelObj.Transform, false);
                o.Transform.LocalPosition = new Vector3(-120 + (w % 10) * 26, 60 - (w / 10) * 14, 0);
                UiWidget widget;
                if (w % 10 == 0)
                {
                    var label = o.AddComponent<UiLabel>();
                    label.Text = "[ffcc00]Item[-] " + w;
                    label.FontSize = 12;
                    widget = label;
                }
                else
                {
                    var s = o.AddComponent<UiSprite>();
                    s.Atlas = w % 3 == 0 ? atlasB : atlasA;
                    s.SpriteName = w % 3 == 0 ? "icon" : "box";
                    widget = s;
                }

                widget.Width = 24;
                widget.Height = 12;
                widget.Depth = w % 7;
                if (w % 25 == 0)
                {
                    widget.AnchorUpdate = UiAnchorUpdate.OnUpdate;
                    widget.RightAnchor.Set(panelObj.Transform, 1, -4);
                }

                if (w % 4 == 0)
                {
                    o.AddComponent<UiCollider>();
                }
            }
        }

        // Warm up: lists grow to the screen's size, labels lay out once.
        BenchGoal.Warm(() => Step(), 0.5);
        _drawn = _loop.RenderList.Count;
        BenchGoal.Check(_drawn >= 2000, $"the draw list holds {_drawn} items for 2,000 widgets");
        BenchGoal.Warm(() => Drag(), 0.5);
        _loop.Input.ReleaseMouse(0);
        Step();
    }

    private void Step()
    {
        _frame++;
        _loop.Input.MoveMouse(new Vector2(100 + _frame % 1000, 100 + _frame % 500));
        _clock.Advance(1 / 60.0);
        _loop.Step(1 / 60f);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int Frame()
    {
        var goal = BenchGoal.Start();
        for (var i = 0; i < Frames; i++)
        {
            Step();
        }

        goal.Hold("UI frame", Frames, GoalMicroseconds);
        return Drawn();
    }

    private int Drawn()
    {
        var count = _loop.RenderList.Count;
        BenchGoal.Check(count == _drawn, $"the frame drew {count} items, not {_drawn}");
        return count;
    }

    /// <summary>A frame while the pointer is held and dragged: events every frame, so the draw pass collects again.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public int FrameWhileDragging()
    {
        var goal = BenchGoal.Start();
        for (var i = 0; i < Frames; i++)
        {
            Drag();
        }

        goal.Hold("UI frame while dragging", Frames, GoalMicroseconds);
        return Drawn();
    }

    private void Drag()
    {
        // Pressed on the collider of panel 0's widget 4 (screen 64, 60) and moved along every frame.
        _frame++;
        _loop.Input.MoveMouse(new Vector2(64 + _frame % 40, 60));
        if (!_loop.Input.GetMouseButton(0))
        {
            _loop.Input.PressMouse(0);
        }

        _clock.Advance(1 / 60.0);
        _loop.Step(1 / 60f);
    }
}
