using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Time;
using Corvale.Engine.Ui;

namespace Corvale.Bench.Ui;

/// <summary>
/// A screen of 2,000 widgets in 20 panels (sprites of two atlases, sliced frames, labels with markup, clipped panels,
/// anchored widgets, colliders) in a loop of its own on a manual clock, and the mouse that moves over it or drags.
/// </summary>
internal sealed class UiPassScreen
{
    // One instance for every screen: the fresh screen of a truth check leaves the labels' measurements as they were.
    private static readonly FixedTextMetrics Metrics = new(0.5f);

    private readonly ManualClock _clock = new();
    private int _frame;

    public UiPassScreen()
    {
        Loop = new EngineLoop(_clock);
        TextMeasure.Current = Metrics;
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
    }

    public EngineLoop Loop { get; }

    /// <summary>The draw items of the last frame.</summary>
    public ReadOnlySpan<DrawItem> Items => Loop.RenderList.Items;

    /// <summary>A frame with the mouse moved over the screen, no button held.</summary>
    public void Step()
    {
        _frame++;
        if (Loop.Input.GetMouseButton(0))
        {
            Loop.Input.ReleaseMouse(0);
        }

        Loop.Input.MoveMouse(new Vector2(100 + _frame % 1000, 100 + _frame % 500));
        Advance();
    }

    /// <summary>A frame while the pointer is held and dragged: events every frame.</summary>
    public void Drag()
    {
        // Pressed on the collider of panel 0's widget 4 (screen 64, 60) and moved along every frame.
        _frame++;
        Loop.Input.MoveMouse(new Vector2(64 + _frame % 40, 60));
        if (!Loop.Input.GetMouseButton(0))
        {
            Loop.Input.PressMouse(0);
        }

        Advance();
    }

    private void Advance()
    {
        Loop.MakeCurrent();
        _clock.Advance(1 / 60.0);
        Loop.Step(1 / 60f);
    }

    /// <summary>
    /// Whether this screen's last frame drew what the same screen built afresh draws in its first frame, when every
    /// widget is filled anew: the truth the repeated draw items of a steady screen are held to. Null when it does.
    /// </summary>
    public string? DiffersFromFresh()
    {
        var fresh = new UiPassScreen();
        fresh.Step();
        var truth = fresh.Items.ToArray();
        Loop.MakeCurrent();
        var items = Items;
        if (items.Length != truth.Length)
        {
            return $"the frame drew {items.Length} items, a fresh screen {truth.Length}";
        }

        for (var i = 0; i < truth.Length; i++)
        {
            if (!items[i].Equals(truth[i]))
            {
                return $"draw item {i} differs from a fresh screen's";
            }
        }

        return null;
    }
}
