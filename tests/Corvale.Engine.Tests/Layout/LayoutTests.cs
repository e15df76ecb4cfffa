/*
 * Loads JSON layouts into trees of scene objects, saves them again and checks both directions,
 * along with how damaged input is handled. Most tests build a LayoutRegistry, which maps type
 * names to components, their fields and named callbacks, then pass a document to LayoutLoader and
 * inspect the tree, its components or the recorded log. Probe and SavedMap are small components
 * that expose when fields, creation hooks and save hooks run. Tests that round-trip use
 * LayoutWriter with the same registry, since both directions depend on the registered fields.
 */
using System.Numerics;
using Corvale.Engine.Anim;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Tests.Ui;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Layout;

public sealed class LayoutTests
{
    /// <summary>Records whether its fields were set before its creation hook ran.</summary>
    private sealed class Probe : Behaviour
    {
        public int Value;
        /// <summary>
        /// Stays -1 until the creation hook runs, so it tells "not run yet" apart from "run before
        /// the fields were set", which would leave 0.
        /// </summary>
        public int ValueAtAwake = -1;
        public SceneObject? Link;

        protected internal override void Awake() => ValueAtAwake = Value;
    }

    /// <summary>Keeps a map as two saved lists, as components with dictionaries do.</summary>
    private sealed class SavedMap : Behaviour, ILayoutHooks
    {
        public List<string> Keys = [];
        public List<int> Values = [];
        public Dictionary<string, int> Map = [];
        public bool MapReadyAtAwake;

        protected internal override void Awake() => MapReadyAtAwake = Map.Count > 0;

        /// <summary>
        /// Rebuilds the map from the loaded lists, and has to run before Awake for MapReadyAtAwake
        /// to become true.
        /// </summary>
        public void OnAfterLoad()
        {
            // Zip stops at the shorter list, so without this check keys without values would
            // vanish silently.
            if (Keys.Count != Values.Count)
            {
                throw new InvalidOperationException("The count of keys doesn't match that of values");
            }

            Map = Keys.Zip(Values).ToDictionary(p => p.First, p => p.Second);
        }

        /// <summary>
        /// The lists are what gets saved, so changes made to Map since loading are copied back into
        /// them here.
        /// </summary>
        public void OnBeforeSave()
        {
            Keys = [.. Map.Keys];
            Values = [.. Map.Values];
        }
    }

    /// <summary>
    /// Builds a fresh registry with the UI types and both test components. The two callbacks write
    /// to the caller's list, which lets a test see which one ran and for which object.
    /// </summary>
    private static LayoutRegistry Registry(List<string> calls)
    {
        var r = new LayoutRegistry();
        UiLayoutTypes.RegisterAll(r);
        r.Register<Probe>("Probe")
            .Int("value", p => p.Value, (p, v) => p.Value = v)
            .Ref<SceneObject>("link", p => p.Link, (p, v) => p.Link = v);
        // Lists have no ready-made binding here, so each gets a getter, a setter, a reader from
        // JSON and a writer back to it. The reader throws if an element has the wrong kind, such
        // as text among the values.
        r.Register<SavedMap>("SavedMap")
            .Field("keys", m => m.Keys, (m, v) => m.Keys = v,
                static (e, _) => e.EnumerateArray().Select(x => x.GetString()!).ToList(),
                static (v, _) => new System.Text.Json.Nodes.JsonArray([.. v.Select(x => (System.Text.Json.Nodes.JsonNode?)x)]))
            .Field("values", m => m.Values, (m, v) => m.Values = v,
                static (e, _) => e.EnumerateArray().Select(x => x.GetInt32()).ToList(),
                static (v, _) => new System.Text.Json.Nodes.JsonArray([.. v.Select(x => (System.Text.Json.Nodes.JsonNode?)x)]));
        r.Callbacks.Register("box.ok", o => calls.Add("ok:" + o.Name));
        r.Callbacks.Register("box.closed", o => calls.Add("closed:" + o.Name));
        return r;
    }

    /// <summary>
    /// References are paths from the document's root, with "" naming the root itself, and may point
    /// at nodes that appear later: the root's Probe links to m_BtnOK, which is two levels further
    /// down. They can therefore be resolved only once the nodes exist.
    /// </summary>
    private const string Box = """
    {
      "name": "ui_message_box", "layer": 5,
      "components": [ { "type": "UiPanel", "fields": { "depth": 10, "clipping": "Clip", "clipSize": [400, 300] } },
                      { "type": "Probe", "fields": { "value": 7, "link": { "ref": "m_Root/m_BtnOK" } } } ],
      "children": [
        { "name": "m_Root", "transform": { "position": [0, 20, 0] },
          "components": [ { "type": "UiSprite", "fields": { "atlas": "test", "sprite": "frame", "type": "Sliced",
                             "width": 300, "height": 200, "depth": 1, "color": "#FF0000FF" } } ],
          "children": [
            { "name": "m_BtnOK", "transform": { "position": [0, -60, 0], "scale": [1, 1, 1] },
              "components": [
                { "type": "UiSprite", "fields": { "atlas": "test", "sprite": "box", "depth": 2, "color": "#00FF00FF",
                  "width": 120, "height": 40,
                  "leftAnchor": { "target": { "ref": "m_Root" }, "relative": 0, "absolute": 20 } } },
                { "type": "UiCollider" },
                { "type": "UiButton", "fields": { "tweenTarget": { "ref": "m_Root/m_BtnOK" }, "onClick": ["box.ok"] } },
                { "type": "TweenScale", "enabled": false, "fields": { "from": [1, 0.001, 1], "to": [1, 1, 1], "duration": 0.2,
                  "style": "PingPong", "curve": { "keys": [[0, 0, 0, 1], [1, 1, 1, 0]] },
                  "eventReceiver": { "ref": "" }, "finishedMessage": "OnShown", "onFinished": ["box.closed"] } }
              ] },
            { "name": "m_Content", "active": false,
              "components": [ { "type": "UiLabel", "fields": { "text": "[ff0000]hi[-]", "markup": false, "fontSize": 24,
                                  "overflow": "ResizeHeight", "width": 280 } },
                              { "type": "UiToggle", "fields": { "group": 3, "checkMark": { "ref": "m_Root", "component": "UiSprite" } } } ] }
          ] }
      ]
    }
    """;

    /// <summary>
    /// The sprites in Box name the atlas "test", so tests that load it register the atlas first.
    /// </summary>
    private static void RegisterAtlas() => UiAtlas.Register(UiScene.TestAtlas);

    [Fact]
    public void LoadBuildsTheTreeBindsFieldsAndResolvesReferences()
    {
        using var ui = new UiScene();
        RegisterAtlas();
        var calls = new List<string>();
        var root = LayoutLoader.Load(Box, ui.RootObject.Transform, "box", Registry(calls))!;

        Assert.Equal("ui_message_box", root.Name);
        Assert.Equal(5, root.Layer);
        // The button's node states no layer, so the 5 comes from the root.
        Assert.Equal(5, root.Find("m_Root/m_BtnOK")!.Layer);
        var probe = root.GetComponent<Probe>()!;
        // Seeing 7 instead of 0 shows that the value was bound before the creation hook ran.
        Assert.Equal(7, probe.ValueAtAwake);
        Assert.Same(root.Find("m_Root/m_BtnOK"), probe.Link);

        var button = root.Find("m_Root/m_BtnOK")!.GetComponent<UiButton>()!;
        Assert.Same(button.SceneObject, button.TweenTarget);
        Assert.Equal(Color.FromBytes(0, 255, 0), button.DefaultColor); // read in its creation hook, after the fields
        Assert.Equal(["box.ok"], button.ClickCallbacks.Select(c => c.Name));

        var tween = button.GetComponent<TweenScale>()!;
        Assert.False(tween.Enabled);
        Assert.Equal(TweenStyle.PingPong, tween.Style);
        // The document gives an empty path for the receiver, which resolves to the root and not to
        // null.
        Assert.Same(root, tween.EventReceiver);

        var content = root.Find("m_Root/m_Content")!;
        Assert.False(content.ActiveSelf);
        Assert.False(content.GetComponent<UiLabel>()!.SupportMarkup);
        // This reference names a component as well as a node, so it yields the sprite on m_Root
        // and not the node.
        Assert.Same(root.Find("m_Root")!.GetComponent<UiSprite>(), content.GetComponent<UiToggle>()!.CheckMark);

        // The left anchor puts the button's left edge 20 px inside the frame's (frame x -150 .. 150).
        ui.Step();
        Assert.Equal(-130, button.GetComponent<UiWidget>()!.WorldRect.XMin, 3);

        // The click place is taken from the rectangle after the step, because the anchor has moved
        // the button by then.
        ui.Click(UiScene.Screen(button.GetComponent<UiWidget>()!.WorldRect.Center.X, button.GetComponent<UiWidget>()!.WorldRect.Center.Y));
        // The callback receives the object that holds the button, hence the name m_BtnOK;
        // box.closed belongs to the disabled tween and must not show up.
        Assert.Equal(["ok:m_BtnOK"], calls);
    }

    [Fact]
    public void SavedLayoutLoadsBackToTheSameDocument()
    {
        using var ui = new UiScene();
        RegisterAtlas();
        var registry = Registry([]);
        var first = LayoutLoader.Load(Box, null, "box", registry)!;
        var saved = LayoutWriter.SaveJson(first, registry);

        var second = LayoutLoader.Load(saved, null, "box again", registry)!;
        var savedAgain = LayoutWriter.SaveJson(second, registry);

        // Equal text shows that saving is stable, but a value lost in the first save would be
        // missing from both. The checks below therefore look at the reloaded tree itself.
        Assert.Equal(saved, savedAgain);
        Assert.Same(second.Find("m_Root/m_BtnOK"), second.GetComponent<Probe>()!.Link);
        Assert.Equal(new Vector3(0, 20, 0), second.Find("m_Root")!.Transform.LocalPosition);
        // Carriage returns are removed so the check for an indented list holds with either line
        // ending.
        Assert.Contains("\"onClick\": [\n", saved.Replace("\r", ""));
        Assert.Equal("[ff0000]hi[-]", second.Find("m_Root/m_Content")!.GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void TemplatesWaitForInstantiationAndCopiesPointIntoThemselves()
    {
        using var ui = new UiScene();
        RegisterAtlas();
        var template = LayoutLoader.LoadTemplate(Box, "box", Registry([]))!;
        // Fields are bound on a template, yet its creation hooks have not run, so the marker is
        // still -1.
        Assert.Equal(-1, template.GetComponent<Probe>()!.ValueAtAwake);
        Assert.True(template.ActiveSelf);
        // The template counts as active itself but not in the hierarchy, which keeps it dormant
        // while its copies start out active.
        Assert.False(template.ActiveInHierarchy);

        var copy = SceneObject.Instantiate(template, ui.RootObject.Transform);
        Assert.Equal(7, copy.GetComponent<Probe>()!.ValueAtAwake);
        // References inside the template must be redirected to the matching nodes of the copy;
        // otherwise a change made through the copy would reach the template.
        Assert.Same(copy.Find("m_Root/m_BtnOK"), copy.GetComponent<Probe>()!.Link);
        Assert.Same(copy.Find("m_Root/m_BtnOK"), copy.Find("m_Root/m_BtnOK")!.GetComponent<UiButton>()!.TweenTarget);
    }

    [Fact]
    public void BadPartsOfADocumentAreLoggedAndSkipped()
    {
        using var ui = new UiScene();
        // Mixes faults with good parts at every level: an unregistered type, fields of the wrong
        // kind, a component with no type, a dangling path, bad callback names, a number among the
        // children and a child with a bad layer and a two-number position. A fault should cost
        // just the part it sits in.
        const string doc = """
        {
          "name": "broken",
          "components": [
            { "type": "System.IO.File" },
            { "type": "UiPanel", "fields": { "depth": "high", "alpha": 0.5, "nosuch": 1, "clipping": "Sideways" } },
            { "fields": {} },
            { "type": "Probe", "fields": { "value": 3, "link": { "ref": "missing/node" } } },
            { "type": "UiButton", "fields": { "onClick": ["box.ok", "no.such.callback", 5] } }
          ],
          "children": [ 42, { "name": "kept", "layer": 99, "transform": { "position": [1, 2] } } ]
        }
        """;
        var calls = new List<string>();
        // Recording has to begin before the load, as the warnings are written during it.
        using var logs = new LogRecorder();
        var root = LayoutLoader.Load(doc, null, "broken", Registry(calls))!;

        Assert.NotNull(root);
        var panel = root.GetComponent<UiPanel>()!;
        // The text "high" is refused and depth stays 0, while alpha from the same component is
        // still applied.
        Assert.Equal(0, panel.Depth);
        Assert.Equal(0.5f, panel.Alpha);
        Assert.Equal(UiClipping.None, panel.Clipping);
        Assert.Equal(3, root.GetComponent<Probe>()!.Value);
        // The missing path leaves this link null, but the value beside it was kept.
        Assert.Null(root.GetComponent<Probe>()!.Link);
        // The list is filtered entry by entry: the unknown name and the number 5 go, and box.ok
        // stays.
        Assert.Equal(["box.ok"], root.GetComponent<UiButton>()!.ClickCallbacks.Select(c => c.Name));
        // Single also proves that the 42 produced no node of its own.
        var kept = Assert.Single(root.Transform.Children).SceneObject;
        Assert.Equal("kept", kept.Name);
        Assert.Equal(0, kept.Layer);
        Assert.Equal(Vector3.Zero, kept.Transform.LocalPosition);

        // Fragments are matched instead of whole messages, so the wording around them may change
        // without breaking the test.
        string[] expected =
        [
            "unknown component type 'System.IO.File'", "UiPanel.depth", "no field 'nosuch'", "UiPanel.clipping",
            "without a \"type\"", "no node at path 'missing/node'", "unknown callback 'no.such.callback'",
            "not a name: 5", "a child is not an object", "bad layer 99", "transform position",
        ];
        foreach (var fragment in expected)
        {
            Assert.True(logs.Contains(fragment, LogLevel.Warning), $"missing log line: {fragment}");
        }
    }

    /// <summary>
    /// Of the four clips, the one at index 1 has no name and the one at index 2 uses an unknown
    /// property, so "open" and "idle" are left. A curve without a path acts on the object that
    /// carries the player.
    /// </summary>
    private const string Clips = """
    {
      "name": "fx",
      "components": [
        { "type": "ClipPlayer", "fields": { "clips": [
          { "name": "open", "length": 0.5, "wrapMode": "ClampForever",
            "curves": [ { "path": "m_Icon", "property": "Alpha", "keys": [[0, 0], [0.5, 1]] },
                        { "property": "ScaleX", "keys": [[0, 1, 0, 0], [0.5, 2, 0, 0]] } ] },
          { "length": 1 },
          { "name": "bad curve", "curves": [ { "path": "m_Icon", "property": "Colour", "keys": [[0, 0]] } ] },
          { "name": "idle", "length": 2, "wrapMode": "Loop" }
        ] } },
        { "type": "AudioSource", "fields": { "playOnAwake": false, "loop": true, "volume": 0.25 } }
      ],
      "children": [ { "name": "m_Icon", "components": [ { "type": "UiSprite", "fields": { "width": 10, "height": 10 } } ] } ]
    }
    """;

    [Fact]
    public void ClipsAreWrittenOutInTheLayoutAndAudioSourcesTakeTheirSettings()
    {
        using var ui = new UiScene();
        using var logs = new LogRecorder();
        var registry = Registry([]);
        var root = LayoutLoader.Load(Clips, ui.RootObject.Transform, "fx", registry)!;

        var player = root.GetComponent<ClipPlayer>()!;
        Assert.Equal(["open", "idle"], player.States.Select(s => s.Name));
        var open = player.GetClip("open")!;
        Assert.Equal((0.5f, WrapMode.ClampForever), (open.Length, open.WrapMode));
        Assert.Equal([("m_Icon", ClipProperty.Alpha), ("", ClipProperty.ScaleX)], open.Curves.Select(c => (c.Path, c.Property)));
        Assert.Equal(WrapMode.Loop, player.GetClip("idle")!.WrapMode);
        // The index in the message is the clip's position in the document, counted from 0 with bad
        // entries included.
        Assert.True(logs.Contains("ClipPlayer.clips[1]", LogLevel.Warning));
        Assert.True(logs.Contains("ClipPlayer.clips[2]", LogLevel.Warning));

        var source = root.GetComponent<Corvale.Engine.Audio.AudioSource>()!;
        Assert.Equal((false, true, 0.25f), (source.playOnAwake, source.loop, source.volume));

        player.Play("open");
        // One tick covers the whole 0.5 s clip, so both curves stand at their last keys: alpha 1
        // on the icon and scale 2 on the root.
        player.Tick(0.5f);
        Assert.Equal(1f, root.Find("m_Icon")!.GetComponent<UiSprite>()!.Alpha, 3);
        Assert.Equal(2f, root.Transform.LocalScale.X, 3);

        var saved = LayoutWriter.SaveJson(root, registry);
        var again = LayoutLoader.Load(saved, null, "fx again", registry)!;
        // Clips dropped at loading are not in the saved text, so the second load starts from the
        // two good ones and must save the same text.
        Assert.Equal(saved, LayoutWriter.SaveJson(again, registry));
        Assert.Equal(["open", "idle"], again.GetComponent<ClipPlayer>()!.States.Select(s => s.Name));
    }

    /// <summary>
    /// Three kinds of failure: an object cut off midway, valid JSON whose top level is not an
    /// object, and no text at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"x\", ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void UnreadableDocumentsLoadNothing(string json)
    {
        using var ui = new UiScene();
        // The scene already has roots of its own, so the count is compared with its earlier value
        // and not with zero.
        var before = ui.Loop.Scenes.Roots.Count;
        using var logs = new LogRecorder();
        Assert.Null(LayoutLoader.Load(json, null, "junk"));
        // A failed load must leave no half-built object behind in the scene.
        Assert.Equal(before, ui.Loop.Scenes.Roots.Count);
        Assert.True(logs.Contains("Layout 'junk'", LogLevel.Error));
    }

    [Fact]
    public void AtlasDescriptionsSkipBadEntries()
    {
        using var logs = new LogRecorder();
        // One entry is complete, one has text where a number belongs and one has no name; the last
        // two are skipped without losing the first.
        var atlas = UiAtlas.FromJson("a", 3, """
            {"sprites":[{"name":"ok","x":1,"y":2,"w":3,"h":4,"border":[1,1,1,1]},{"name":"bad","x":"one"},{"x":0}]}
            """)!;
        Assert.Equal(["ok"], atlas.Sprites.Select(s => s.Name));
        Assert.Equal(new RectF(1, 2, 3, 4), atlas.GetSprite("ok")!.Rect);
        Assert.True(atlas.GetSprite("ok")!.HasBorder);
        Assert.True(logs.Contains("skipped a bad sprite entry", LogLevel.Warning));
        // Text that can't be parsed gives no atlas at all, unlike a single bad entry.
        Assert.Null(UiAtlas.FromJson("b", 3, "{nope"));
    }

    [Fact]
    public void SavedStateIsRebuiltAfterLoadAndWrittenBeforeSave()
    {
        using var ui = new UiScene();
        var registry = Registry([]);
        // The child's lists differ in length, so its hook throws during the load. The error must
        // end up as a warning while the rest of the tree, including the root's map, still loads.
        const string doc = """
        { "name": "runner", "components": [ { "type": "SavedMap", "fields": { "keys": ["a", "b"], "values": [1, 2] } } ],
          "children": [ { "name": "bad", "components": [ { "type": "SavedMap", "fields": { "keys": ["a"], "values": [] } } ] } ] }
        """;
        using var logs = new LogRecorder();
        var root = LayoutLoader.Load(doc, null, "runner", registry)!;
        var map = root.GetComponent<SavedMap>()!;
        Assert.True(map.MapReadyAtAwake);
        Assert.Equal(2, map.Map["b"]);
        Assert.True(logs.Contains("The count of keys doesn't match that of values", LogLevel.Warning));

        // Just the map is changed, so "c" can reach the saved keys only if the save hook ran
        // before the fields were written.
        map.Map["c"] = 3;
        var saved = LayoutWriter.Save(root, registry);
        Assert.Equal("[\"a\",\"b\",\"c\"]", saved["components"]![0]!["fields"]!["keys"]!.ToJsonString());
    }
}
