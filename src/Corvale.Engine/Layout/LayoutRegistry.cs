using Corvale.Engine.Objects;

namespace Corvale.Engine.Layout;

/// <summary>
/// The fixed set of component types layouts may use, by name, with their fields, and the designer callbacks.
/// Types are registered in code (the toolkit's own at start, the game's by the game); a layout can name
/// nothing else.
/// </summary>
public sealed class LayoutRegistry
{
    private static LayoutRegistry? _default;
    private readonly Dictionary<string, LayoutComponentType> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, LayoutComponentType> _byType = [];

    /// <summary>The shared registry, with the toolkit's components already in it.</summary>
    public static LayoutRegistry Default
    {
        get
        {
            if (_default is null)
            {
                var r = new LayoutRegistry();
                UiLayoutTypes.RegisterAll(r);
                _default = r;
            }

            return _default;
        }
    }

    public LayoutCallbacks Callbacks { get; } = new();

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/>; returns a binder for its fields.</summary>
    public LayoutBinder<T> Register<T>(string name, Func<SceneObject, T>? create = null) where T : Component, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Func<SceneObject, Component> factory = create is null ? static o => o.AddComponent<T>() : o => create(o);
        var type = new LayoutComponentType(name, typeof(T), factory);
        _byName[name] = type;
        _byType[typeof(T)] = type;
        return new LayoutBinder<T>(type);
    }

    /// <summary>The binder of an already registered type, to add fields (a subclass's, say).</summary>
    public LayoutBinder<T> Extend<T>() where T : Component =>
        _byType.TryGetValue(typeof(T), out var t) ? new LayoutBinder<T>(t)
            : throw new InvalidOperationException($"{typeof(T).Name} is not registered.");

    public LayoutComponentType? Find(string name) => _byName.GetValueOrDefault(name);

    public LayoutComponentType? Find(Type type) => _byType.GetValueOrDefault(type);
}
