/*
 * Keeps the root objects and switches between scenes built by registered callbacks. Load either
 * builds at once or, while the loop is in a step, parks the name in _pending until RunPendingLoad
 * picks it up; both routes end in LoadNow. AddRoot and RemoveRoot maintain the root list, which
 * LoadNow clears of non-persistent roots and Find searches.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Frame;

/// <summary>
/// The loaded scene and the persistent objects. A scene is built by a registered builder; loading
/// another destroys every root that is not persistent, then runs the new scene's builder.
/// </summary>
public sealed class Scenes
{
    private readonly EngineLoop _loop;
    private readonly List<SceneObject> _roots = [];
    /// <summary>
    /// Ordinal comparison makes scene names case-sensitive; registering a name again replaces its
    /// builder.
    /// </summary>
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal Scenes(EngineLoop loop) => _loop = loop;

    public string ActiveScene { get; private set; } = "";

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene at the end of the current frame, or at once outside a frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        if (_loop.InStep)
        {
            // A later request in the same step overwrites this one, so only the last scene named
            // gets built.
            _pending = name;
        }
        else
        {
            LoadNow(name);
        }
    }

    internal void RunPendingLoad()
    {
        if (_pending is { } name)
        {
            // Cleared before loading, so a Load parked by the builder or a SceneLoaded handler
            // survives for the next call.
            _pending = null;
            LoadNow(name);
        }
    }

    private void LoadNow(string name)
    {
        // Iterates over a copy, so _roots may change while roots are being destroyed.
        foreach (var root in _roots.ToArray())
        {
            if (!root.PersistentRoot)
            {
                root.DestroyNow();
            }
        }

        // Set before the builder runs, so the builder already sees the new name; it stays set if
        // the builder throws.
        ActiveScene = name;
        try
        {
            _builders[name]();
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{name}' failed: {e}");
        }

        // Raised even after a failed build, when only part of the scene may exist.
        SceneLoaded?.Invoke(name);
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!obj.IsDestroyed && !_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>
    /// Splits at the first slash: "A/B/C" looks for an active root "A", then asks it for "B/C". If
    /// that fails, the next root named "A" is tried.
    /// </summary>
    internal SceneObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        var rootName = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var root in _roots)
        {
            if (root.ActiveInHierarchy && root.Name == rootName)
            {
                if (slash < 0)
                {
                    return root;
                }

                var found = root.Find(nameOrPath[(slash + 1)..]);
                if (found is not null && found.ActiveInHierarchy)
                {
                    return found;
                }
            }
        }

        if (slash >= 0)
        {
            return null;
        }

        // A plain name also matches an active descendant anywhere.
        foreach (var root in _roots)
        {
            var found = FindDescendant(root, nameOrPath);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Searches depth-first, so a match deep under one child wins over a later sibling. An inactive
    /// object hides its whole subtree, and the starting object's own name is not tested.
    /// </summary>
    private static SceneObject? FindDescendant(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        foreach (var child in obj.Transform.Children)
        {
            if (child.SceneObject.Name == name && child.SceneObject.ActiveInHierarchy)
            {
                return child.SceneObject;
            }

            var deeper = FindDescendant(child.SceneObject, name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }
}
