/*
 * Holds what the fields of one layout load share: the root, the registry, a problem count and a
 * queue of references. A reference may point at a node that has not been built yet, so a field
 * reader hands Defer an action, and ResolveAll runs the queue later, when Resolve can walk down
 * from Root. Root has to be set by then. A path or component that does not match throws
 * FormatException, which ResolveAll turns into a warning before it goes on to the next reference.
 */
using System.Text.Json;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Layout;

/// <summary>State of one layout load: the tree's root, the references still to resolve, where to log.</summary>
public sealed class LayoutReadContext
{
    private readonly List<(Component Owner, string Field, Action Resolve)> _deferred = [];

    internal LayoutReadContext(string documentName, LayoutRegistry registry)
    {
        DocumentName = documentName;
        Registry = registry;
    }

    public string DocumentName { get; }

    public LayoutRegistry Registry { get; }

    public SceneObject? Root { get; internal set; }

    /// <summary>Number of problems logged during this load.</summary>
    public int Problems { get; private set; }

    public void Defer(Component owner, string field, Action resolve) => _deferred.Add((owner, field, resolve));

    internal void ResolveAll()
    {
        // An action run here must not call Defer: adding to the list while it is enumerated makes
        // the next step of the loop throw, outside the try.
        foreach (var (owner, field, resolve) in _deferred)
        {
            try
            {
                resolve();
            }
            catch (Exception e)
            {
                Warn($"'{NodePath(owner.SceneObject)}': {owner.GetType().Name}.{field}: {e.Message}; the field is skipped.");
            }
        }

        _deferred.Clear();
    }

    public void Warn(string message)
    {
        Problems++;
        Log.Warning($"Layout '{DocumentName}': {message}");
    }

    /// <summary>The node at <paramref name="path"/> from the root ("" is the root), as <typeparamref name="TRef"/>.</summary>
    public TRef? Resolve<TRef>(string path, string? componentName) where TRef : class
    {
        var node = path is "" or "." ? Root : Root?.Find(path);
        if (node is null)
        {
            throw new FormatException($"no node at path '{path}'");
        }

        if (typeof(TRef) == typeof(SceneObject))
        {
            return node as TRef;
        }

        if (typeof(TRef) == typeof(Transform))
        {
            return node.Transform as TRef;
        }

        Component? found;
        // The name decides when TRef is a base type: with a label and a sprite on one node, TRef
        // UiWidget and the name "UiLabel" ask for the label, while no name leaves the choice to
        // GetComponent.
        if (componentName is not null)
        {
            var type = Registry.Find(componentName)?.Type ?? throw new FormatException($"unknown component '{componentName}'");
            found = node.GetComponent(type);
        }
        else
        {
            found = node.GetComponent<TRef>() as Component;
        }

        return found as TRef ?? throw new FormatException($"no {componentName ?? typeof(TRef).Name} at '{path}'");
    }

    internal List<UiCallback> ReadCallbacks(JsonElement e, Type owner)
    {
        // A value that is not an array fails as a whole, but a bad entry costs only itself:
        // ["Play", 3] gives one callback and one warning if Play is registered for the owner.
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("callbacks are an array of names");
        }

        var list = new List<UiCallback>();
        foreach (var item in e.EnumerateArray())
        {
            var name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            if (string.IsNullOrEmpty(name))
            {
                Warn($"a callback entry is not a name: {item.GetRawText()}; skipped.");
                continue;
            }

            if (!Registry.Callbacks.TryGet(owner, name, out var action))
            {
                Warn($"unknown callback '{name}' for {owner.Name}; skipped.");
                continue;
            }

            list.Add(new UiCallback(name, action));
        }

        return list;
    }

    /// <summary>
    /// The root itself gives an empty path; the bare name stands in when Root is unset or obj lies
    /// outside its tree.
    /// </summary>
    internal string NodePath(SceneObject obj) => LayoutWriteContext.PathBetween(Root, obj) ?? obj.Name;
}
