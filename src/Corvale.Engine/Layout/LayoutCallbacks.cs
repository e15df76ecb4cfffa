using Corvale.Engine.Objects;

namespace Corvale.Engine.Layout;

/// <summary>
/// Designer callbacks by name. A layout names a callback (a button's click, a tween's finish); the loader
/// takes the action registered under that name here. Names never reach reflection. A callback may be
/// registered for one component type (and the types derived from it) only, so a layout can give such a
/// component no other type's callbacks; a name registered without a type serves every component.
/// </summary>
public sealed class LayoutCallbacks
{
    private readonly Dictionary<string, Action<SceneObject>> _actions = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), Action<SceneObject>> _scoped = [];

    public void Register(string name, Action<SceneObject> action)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(action);
        _actions[name] = action;
    }

    /// <summary>Registers <paramref name="name"/> for components of type <paramref name="owner"/> only.</summary>
    public void Register(Type owner, string name, Action<SceneObject> action)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(action);
        _scoped[(owner, name)] = action;
    }

    public bool Unregister(string name) => _actions.Remove(name);

    public bool Unregister(Type owner, string name) => _scoped.Remove((owner, name));

    public bool TryGet(string name, out Action<SceneObject> action) => _actions.TryGetValue(name, out action!);

    /// <summary>The callback <paramref name="name"/> as a component of <paramref name="owner"/> sees it: its own type's first, then its bases', then the shared ones.</summary>
    public bool TryGet(Type owner, string name, out Action<SceneObject> action)
    {
        for (var t = owner; t is not null; t = t.BaseType)
        {
            if (_scoped.TryGetValue((t, name), out action!))
            {
                return true;
            }
        }

        return _actions.TryGetValue(name, out action!);
    }
}
