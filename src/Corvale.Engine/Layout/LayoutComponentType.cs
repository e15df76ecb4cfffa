/*
 * Keeps a component type's fields both as a list in order of declaration and as a case-sensitive
 * dictionary by name, and Add changes the two together so that they agree.
 */
using Corvale.Engine.Objects;

namespace Corvale.Engine.Layout;

/// <summary>A component type a layout may name: its name, how to add it, and its fields.</summary>
public sealed class LayoutComponentType
{
    private readonly List<LayoutField> _fields = [];
    private readonly Dictionary<string, LayoutField> _byName = new(StringComparer.Ordinal);

    internal LayoutComponentType(string name, Type type, Func<SceneObject, Component> create)
    {
        Name = name;
        Type = type;
        Create = create;
    }

    public string Name { get; }

    public Type Type { get; }

    public Func<SceneObject, Component> Create { get; }

    public IReadOnlyList<LayoutField> Fields => _fields;

    public LayoutField? GetField(string name) => _byName.GetValueOrDefault(name);

    internal void Add(LayoutField field)
    {
        // Declaring a name again replaces the field and moves it to the end: A, B, then A leaves
        // B, A.
        if (_byName.TryGetValue(field.Name, out var old))
        {
            _fields.Remove(old);
        }

        _fields.Add(field);
        _byName[field.Name] = field;
    }
}
