/*
 * Turns a JSON layout into a live SceneObject tree in several passes that share one
 * LayoutReadContext. BuildNode walks the document top down, creating nodes and components and
 * setting plain fields, while references are queued on the context. ResolveAll then fills the
 * references, RunAfterLoad lets components rebuild from their saved state, and only after that do
 * nodes get their active flags. The root stays inactive until the end, so moving a step could let
 * a creation hook see a half-bound tree. LoadTemplate takes the same path beneath a holder that
 * stays inactive.
 */
using System.Numerics;
using System.Text.Json;
using Corvale.Engine.App;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Layout;

/// <summary>
/// Builds an object tree from a layout document:
/// <code>
/// { "name": "...", "active": true, "layer": 5,
///   "transform": { "position": [x, y, z], "rotation": [x, y, z], "scale": [x, y, z] },
///   "components": [ { "type": "UiSprite", "enabled": true, "fields": { "depth": 3, ... } } ],
///   "children": [ ...nodes... ] }
/// </code>
/// Component types come from a <see cref="LayoutRegistry"/> only. Whatever is malformed (an unknown
/// type, a bad field, a reference that leads nowhere) is logged and skipped; the rest of the tree loads.
/// Creation hooks run once the whole tree is built and bound, as for an instantiated template.
/// </summary>
public static class LayoutLoader
{
    /// <summary>
    /// Parent of the loaded templates, made on first need by LoadTemplate.
    /// </summary>
    private static SceneObject? _templateHolder;

    /// <summary>
    /// The reset only forgets the holder and does not destroy it; the next LoadTemplate makes a new
    /// one.
    /// </summary>
    static LayoutLoader() => ResettableState.Register(static () => _templateHolder = null);

    /// <summary>Loads a document from JSON text under <paramref name="parent"/> (a scene root when null).</summary>
    public static SceneObject? Load(string json, Transform? parent = null, string documentName = "layout",
        LayoutRegistry? registry = null)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, though strict JSON has neither.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"Layout '{documentName}': not valid JSON ({e.Message}); nothing loaded.");
            return null;
        }

        // Elements are readable only until the document is disposed, so every pass, deferred
        // references included, has to finish inside this block.
        using (doc)
        {
            return Load(doc.RootElement, parent, documentName, registry);
        }
    }

    /// <summary>
    /// The caller keeps the JsonDocument behind the root element alive during the call. Null comes
    /// back only when the root is not an object; smaller faults are logged and the tree is still
    /// returned.
    /// </summary>
    public static SceneObject? Load(JsonElement root, Transform? parent = null, string documentName = "layout",
        LayoutRegistry? registry = null)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Layout '{documentName}': the document is not an object; nothing loaded.");
            return null;
        }

        var context = new LayoutReadContext(documentName, registry ?? LayoutRegistry.Default);
        var obj = new SceneObject(ReadName(root, context));

        // Hooks wait: the root stays inactive until the tree is complete.
        obj.SetActive(false);
        context.Root = obj;
        // Filled depth first, each node before its children, so the root is entry 0: a root R with
        // children A (holding A1) and B gives R, A, A1, B.
        var active = new List<(SceneObject Obj, bool Active)>();
        BuildNode(obj, root, context, active);
        context.ResolveAll();
        RunAfterLoad(obj, context);
        // Goes backwards so that children have their flags before their parents, here B, A1, A.
        // The root is still inactive, so nothing comes alive yet; entry 0 is left for the end.
        for (var i = active.Count - 1; i >= 1; i--)
        {
            active[i].Obj.SetActive(active[i].Active);
        }

        if (parent is not null)
        {
            // False keeps the local transform the document gave. Attaching before activation means
            // hooks find the final parent, and under an inactive parent they go on waiting.
            obj.Transform.SetParent(parent, false);
        }

        obj.SetActive(active[0].Active);
        return obj;
    }

    /// <summary>
    /// Loads a document as a template: kept under an inactive holder so none of its hooks run; copies made
    /// with <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/> come alive as the document says.
    /// </summary>
    public static SceneObject? LoadTemplate(string json, string documentName = "layout", LayoutRegistry? registry = null)
    {
        // The pattern fails for null as well as for a destroyed holder. One that belongs to
        // another engine loop is not reused either.
        if (_templateHolder is not { IsDestroyed: false } || _templateHolder.Loop != Frame.EngineLoop.Current)
        {
            _templateHolder = new SceneObject("LayoutTemplates");
            _templateHolder.SetActive(false);
            SceneObject.DontDestroyOnLoad(_templateHolder);
        }

        return Load(json, _templateHolder.Transform, documentName, registry);
    }

    /// <summary>
    /// Visits a node's components before its children, inactive nodes included. It must follow
    /// ResolveAll, since OnAfterLoad may rely on references. Whatever a hook throws becomes a
    /// warning, so one component cannot stop the rest.
    /// </summary>
    private static void RunAfterLoad(SceneObject obj, LayoutReadContext context)
    {
        foreach (var c in obj.Components)
        {
            if (c is ILayoutHooks hooks)
            {
                try
                {
                    hooks.OnAfterLoad();
                }
                catch (Exception e)
                {
                    context.Warn($"'{context.NodePath(obj)}': {c.GetType().Name} could not take its saved state ({e.Message}).");
                }
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            RunAfterLoad(obj.Transform.GetChild(i).SceneObject, context);
        }
    }

    /// <summary>
    /// A missing name gives "Node" silently; an empty or non-text one gives it with a warning. The
    /// warning carries no node path because the object does not exist yet.
    /// </summary>
    private static string ReadName(JsonElement node, LayoutReadContext context)
    {
        if (!node.TryGetProperty("name", out var n))
        {
            return "Node";
        }

        if (n.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(n.GetString()))
        {
            return n.GetString()!;
        }

        context.Warn($"a node name is not a text: {n.GetRawText()}; named \"Node\".");
        return "Node";
    }

    /// <summary>
    /// Fills an existing node and recurses into its children. The active flag is only recorded, for
    /// Load to apply once the tree is bound. The layer has to be read before the children, who
    /// inherit it.
    /// </summary>
    private static void BuildNode(SceneObject obj, JsonElement node, LayoutReadContext context, List<(SceneObject, bool)> active)
    {
        var isActive = true;
        if (node.TryGetProperty("active", out var a))
        {
            if (a.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                isActive = a.GetBoolean();
            }
            else
            {
                context.Warn($"'{context.NodePath(obj)}': \"active\" is not true/false; taken as true.");
            }
        }

        active.Add((obj, isActive));
        if (node.TryGetProperty("layer", out var layer))
        {
            // TryGetInt32 throws on a non-number, hence the kind test before it. Layers run from 0
            // to 31; with 32 or 2.5 the node keeps the layer it had, which for a child is its
            // parent's.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l) && l is >= 0 and < 32)
            {
                obj.Layer = l;
            }
            else
            {
                context.Warn($"'{context.NodePath(obj)}': bad layer {layer.GetRawText()}; skipped.");
            }
        }

        if (node.TryGetProperty("transform", out var t))
        {
            ReadTransform(obj, t, context);
        }

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind == JsonValueKind.Array)
            {
                foreach (var c in comps.EnumerateArray())
                {
                    ReadComponent(obj, c, context);
                }
            }
            else
            {
                context.Warn($"'{context.NodePath(obj)}': \"components\" is not an array; skipped.");
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                context.Warn($"'{context.NodePath(obj)}': \"children\" is not an array; skipped.");
                return;
            }

            foreach (var child in children.EnumerateArray())
            {
                if (child.ValueKind != JsonValueKind.Object)
                {
                    context.Warn($"'{context.NodePath(obj)}': a child is not an object; skipped.");
                    continue;
                }

                var childObj = new SceneObject(ReadName(child, context));
                // Attached before its components are made, so the inactive root already covers the
                // child and no creation hook starts early.
                childObj.Transform.SetParent(obj.Transform, false);
                // A starting value that the child's own "layer" may replace: under a parent on
                // layer 5, a child without one lands on 5, and so do its own children.
                childObj.Layer = obj.Layer;
                BuildNode(childObj, child, context, active);
            }
        }
    }

    /// <summary>
    /// Position, rotation and scale are read independently, so a bad scale still leaves the other
    /// two applied, and a part that is absent or bad keeps the new node's value.
    /// </summary>
    private static void ReadTransform(SceneObject obj, JsonElement t, LayoutReadContext context)
    {
        if (t.ValueKind != JsonValueKind.Object)
        {
            context.Warn($"'{context.NodePath(obj)}': \"transform\" is not an object; skipped.");
            return;
        }

        // Null stands for both absent and malformed; only the malformed case warns.
        Vector3? Read(string name)
        {
            if (!t.TryGetProperty(name, out var v))
            {
                return null;
            }

            try
            {
                // The type argument serves only to reach the static reader, which does not depend
                // on it.
                return LayoutBinder<Transform>.ReadVector3(v);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                context.Warn($"'{context.NodePath(obj)}': transform {name}: {e.Message}; skipped.");
                return null;
            }
        }

        if (Read("position") is { } p)
        {
            obj.Transform.LocalPosition = p;
        }

        if (Read("rotation") is { } r)
        {
            obj.Transform.LocalEulerAngles = r;
        }

        if (Read("scale") is { } s)
        {
            obj.Transform.LocalScale = s;
        }
    }

    /// <summary>
    /// Once created, the component stays on the node even if its enabled flag or all of its fields
    /// are refused.
    /// </summary>
    private static void ReadComponent(SceneObject obj, JsonElement c, LayoutReadContext context)
    {
        var where = context.NodePath(obj);
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName)
            || typeName.ValueKind != JsonValueKind.String)
        {
            context.Warn($"'{where}': a component without a \"type\" name; skipped.");
            return;
        }

        var name = typeName.GetString()!;
        var type = context.Registry.Find(name);
        if (type is null)
        {
            context.Warn($"'{where}': unknown component type '{name}'; skipped.");
            return;
        }

        Component component;
        // The factory is code supplied at registration and may throw anything, so every exception
        // is caught and costs this component only.
        try
        {
            component = type.Create(obj);
        }
        catch (Exception e)
        {
            context.Warn($"'{where}': creating '{name}' failed ({e.Message}); skipped.");
            return;
        }

        // An "enabled" on a component that is not a Behaviour is passed over without a warning.
        if (c.TryGetProperty("enabled", out var en) && component is Behaviour b)
        {
            if (en.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                b.Enabled = en.GetBoolean();
            }
            else
            {
                context.Warn($"'{where}': {name}.enabled is not true/false; skipped.");
            }
        }

        if (!c.TryGetProperty("fields", out var fields))
        {
            return;
        }

        if (fields.ValueKind != JsonValueKind.Object)
        {
            context.Warn($"'{where}': {name}.fields is not an object; skipped.");
            return;
        }

        // Fields are applied in document order, not in order of declaration, so a plain field
        // named twice ends with the later value.
        foreach (var f in fields.EnumerateObject())
        {
            var field = type.GetField(f.Name);
            if (field is null)
            {
                context.Warn($"'{where}': {name} has no field '{f.Name}'; skipped.");
                continue;
            }

            try
            {
                // References only have their form checked here and queue their lookup, so this
                // catch covers malformed values and throwing setters, while the lookup itself
                // happens in ResolveAll.
                field.Read(component, f.Value, context);
            }
            catch (Exception e)
            {
                context.Warn($"'{where}': {name}.{f.Name} = {f.Value.GetRawText()}: {e.Message}; skipped.");
            }
        }
    }
}
