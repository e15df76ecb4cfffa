using System.Diagnostics.CodeAnalysis;

namespace Corvale.Engine.Objects;

/// <summary>
/// A part of a scene object. Components are created through <see cref="SceneObject.AddComponent{T}"/>
/// and copied by <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>.
/// </summary>
/// <remarks>Every component keeps its fields for the copy of <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>,
/// which remaps them by reflection.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component
{
    private SceneObject? _owner;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>Moves the hierarchy count for a change that only the object's subtree sees.</summary>
    internal void TouchTree()
    {
        if (_owner is { } owner)
        {
            HierarchyVersion.Touch(owner.Transform);
        }
        else
        {
            HierarchyVersion.Bump();
        }
    }

    internal Component CloneRaw() => (Component)MemberwiseClone();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Called on the copy after <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/> has copied
    /// every field; references into the copied tree have already been remapped through <paramref name="map"/>.
    /// Override to deep-copy mutable state the copy must not share with its template.
    /// </summary>
    protected internal virtual void OnCloned(CloneMap map)
    {
    }

    /// <summary>Called when the component is removed with its object, before it is detached.</summary>
    internal virtual void DestroyInternal()
    {
        IsDestroyed = true;
        HierarchyVersion.Bump();
    }

    public override string ToString() => $"{GetType().Name} on {_owner?.Name ?? "(detached)"}";

    public static implicit operator bool(Component? c) => c is not null && !c.IsDestroyed;
}
