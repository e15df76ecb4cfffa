using Corvale.Engine.Objects;

namespace Corvale.Engine.Layout;

/// <summary>
/// Designer callbacks by name. A layout names a callback (a button's click, a tween's finish); the loader
/// takes the action registered under that name here. Names never reach reflection.
/// </summary>
public sealed class LayoutCallbacks
{
    private readonly Dictionary<string, Action<SceneObject>> _actions = new(StringComparer.Ordinal);

    public void Register(string name, Action<SceneObject> action)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(action);
        _actions[name] = action;
    }

    public bool Unregister(string name) => _actions.Remove(name);

    public bool TryGet(string name, out Action<SceneObject> action) => _actions.TryGetValue(name, out action!);
}
