/*
 * Holds one node of the scene tree with its components, searches that tree, and creates, switches,
 * copies and destroys subtrees. The node keeps its own switch and a cached flag that combines it
 * with its ancestors; SetActive refreshes the cache down the branch before the loop runs hooks.
 * Instantiate works in fixed steps: CopyTree builds an inactive copy, field references are
 * remapped through a CloneMap, components get OnCloned, the parent is set, and ActivateTree
 * registers the behaviours and runs hooks. Destroy hands the work to the loop's queue, while
 * DestroyNow tears a branch down, children before parents.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Corvale.Engine.Frame;

namespace Corvale.Engine.Objects;

/// <summary>
/// A node of the scene: a name, an active flag, a layer, a transform, components and children.
/// A new object is a root of the current scene of <see cref="EngineLoop.Current"/>.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The suffix the engine gives to instantiated copies.</summary>
    public const string CloneSuffix = "(Clone)";

    /// <summary>
    /// The constructor puts the transform at index 0. Copying starts at index 1 and pairs the
    /// components of template and copy by index, so the order must be kept.
    /// </summary>
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the object's own switch and those of its ancestors. It starts true because
    /// a new object is a switched-on root; a change of switch or parent makes it stale until
    /// UpdateHierarchyFlag or PrepareTree computes it again.
    /// </summary>
    private bool _activeInHierarchy = true;

    public SceneObject(string name = "New Object")
        : this(name, EngineLoop.Current)
    {
    }

    internal SceneObject(string name, EngineLoop loop)
    {
        Name = name;
        Loop = loop;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        // Comes last, so the scene receives an object that already has its name, loop and attached
        // transform.
        loop.Scenes.AddRoot(this);
    }

    public string Name { get; set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    internal EngineLoop Loop { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Kept across scene loads (set on a root by <see cref="DontDestroyOnLoad"/>).</summary>
    public bool IsPersistent => Root.PersistentRoot;

    /// <summary>
    /// IsPersistent reads this from the root alone, so an object under a parent follows the flag of
    /// whatever root it currently hangs from.
    /// </summary>
    internal bool PersistentRoot { get; set; }

    public SceneObject Root
    {
        get
        {
            var t = Transform;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t.SceneObject;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Under an inactive parent this changes only the object's own switch and the hierarchy count:
    /// the cached flag stays false and no hooks run until the parent is switched on.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        var was = _activeInHierarchy;
        _activeSelf = value;
        HierarchyVersion.Touch(Transform);
        NotifyActiveChanged(was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        // A type chosen at run time escapes the compile-time constraint of the generic overload,
        // so it is checked here. Transform is refused because the constructor has already made the
        // object's own.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"Type '{type.Name}' is not a component that can be added.", nameof(type));
        }

        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create component '{type.Name}'."));
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add a component to a destroyed object.");
        }

        // Owner and list entry come before the loop is told: a hook run by Activate may read
        // SceneObject or search for this component and must find both in place.
        component.Attach(this);
        _components.Add(component);
        HierarchyVersion.Bump();
        if (component is Behaviour behaviour)
        {
            // Registered even when the object is inactive; in that case activation waits for
            // RunActivationHooks, when the object is switched on.
            Loop.Register(behaviour);
            if (_activeInHierarchy)
            {
                Loop.Activate(behaviour);
            }
        }
    }

    /// <summary>
    /// Returns the first match in the order components were added. T may be an interface, and a
    /// component already destroyed but still listed is passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        // On false the out value is null although its type does not say so, so callers must test
        // the result first.
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>First component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, so the callers can gather several roots into one list. An object's
    /// own components come first, then each child's branch in child order.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at the object itself, and does not check activity, so a component on an inactive
        // ancestor is found too.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>A descendant by a "/"-separated path of child names, or null.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>
    /// An active object by name, or by a path "Root/Child/..." from a root, in every loaded scene;
    /// inactive objects are not found, as in most engines.
    /// </summary>
    public static SceneObject? FindByName(string nameOrPath) => EngineLoop.Current.Scenes.Find(nameOrPath);

    /// <summary>The first active component of type T in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in EngineLoop.Current.Scenes.Roots)
        {
            // Roots are searched one after another, each depth first, so a match deep under the
            // first root wins over one directly on the second.
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in EngineLoop.Current.Scenes.Roots)
        {
            root.CollectInChildren(list, includeInactive);
        }

        return list;
    }

    /// <summary>Like <see cref="FindObjectsOfType{T}(bool)"/>, into a list the caller keeps (emptied first).</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var roots = EngineLoop.Current.Scenes.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].CollectInChildren(results, includeInactive);
        }
    }

    public static void DontDestroyOnLoad(SceneObject obj)
    {
        // The mark goes on the root, so passing a child keeps its whole tree, siblings included.
        var root = obj.Root;
        root.PersistentRoot = true;
    }

    /// <summary>Destroys the object at the end of the current frame (at once when no frame is running).</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        // IsDestroyed turns true only in DestroyNow. Until the queue gets there the object still
        // answers searches, and a second Destroy passes the check above; DestroyNow then ignores
        // the repeat.
        obj.Loop.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        if (component is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        }

        // Reading SceneObject throws when the component was never attached, so a loose component
        // cannot be queued.
        component.SceneObject.Loop.QueueDestroy(component);
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        // Skips the queue, so the hooks run and the object is gone before this call returns, even
        // in the middle of a frame.
        obj.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Children first, so a parent's OnDestroy sees its children already gone, as engines do.
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            // Each child detaches itself at the end of its own DestroyNow, so counting down keeps
            // the indexes still to visit valid: with three children the calls go 2, 1, 0.
            Transform.GetChild(i).SceneObject.DestroyNow();
        }

        // Last to first, so the transform at index 0 goes last and the hooks of the other
        // components can still use it.
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            Loop.DestroyComponent(_components[i]);
        }

        // Set after the components are destroyed, so during their hooks this object does not yet
        // report itself as destroyed.
        IsDestroyed = true;
        _activeInHierarchy = false;
        HierarchyVersion.Bump();
        // Read before detaching, which clears it. Only an object without a parent stands in the
        // scene's root list and has to be taken out of it.
        var parent = Transform.Parent;
        Transform.DetachFromParent();
        if (parent is null)
        {
            Loop.Scenes.RemoveRoot(this);
        }
    }

    internal void RemoveComponent(Component component)
    {
        // Destroyed while still listed and attached, so its last hooks can reach the object and
        // its other components.
        Loop.DestroyComponent(component);
        _components.Remove(component);
        HierarchyVersion.Bump();
    }

    /// <summary>
    /// Keeps the scene's root list in step with the tree: an object is listed there exactly while
    /// it has no parent.
    /// </summary>
    internal void OnParentChanged(SceneObject? newParent)
    {
        if (newParent is null)
        {
            Loop.Scenes.AddRoot(this);
        }
        else
        {
            Loop.Scenes.RemoveRoot(this);
        }
    }

    internal void NotifyActiveChanged(bool wasActiveInHierarchy)
    {
        // The whole subtree takes its new state first, so a parent's hooks already see its children
        // active (or inactive) in the hierarchy; then the hooks run, parents before children. Windows switch
        // effects every frame, so the lists are scratch lists kept per thread (a hook may switch again, nested).
        var changed = s_changedLists is { Count: > 0 } free ? free.Pop() : [];
        // Fills the list with only those objects whose cached state really turned, parents before
        // children.
        UpdateHierarchyFlag(changed);
        for (var i = 0; i < changed.Count; i++)
        {
            changed[i].RunActivationHooks();
        }

        // Emptied before it goes back, so the kept list does not hold on to scene objects. A hook
        // that throws skips this, and the list is simply not reused.
        changed.Clear();
        (s_changedLists ??= new Stack<List<SceneObject>>()).Push(changed);
    }

    /// <summary>
    /// A stack, because a hook that switches another object starts a nested pass needing its own
    /// list. Each thread starts with null, hence the null checks where it is used.
    /// </summary>
    [ThreadStatic]
    private static Stack<List<SceneObject>>? s_changedLists;

    [ThreadStatic]
    private static Stack<List<Component>>? s_componentLists;

    private void UpdateHierarchyFlag(List<SceneObject> changed)
    {
        // A root has no parent to hold it back, so it counts as having an active one.
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive && !IsDestroyed;
        // Children depend on this flag alone, so an unchanged flag means an unchanged branch.
        // Switching on A, with child B switched off and C under B, changes A, stops at B and never
        // visits C.
        if (now == _activeInHierarchy)
        {
            return;
        }

        // The caller moved the hierarchy count for the whole subtree.
        _activeInHierarchy = now;
        changed.Add(this);
        // The new flag is already stored above, as each child reads it from its parent.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.UpdateHierarchyFlag(changed);
        }
    }

    /// <summary>
    /// Runs the hooks for the state the object has now: an earlier hook of the same pass may have switched
    /// it again, and the hooks of that switch have then already run (running them twice does nothing).
    /// </summary>
    private void RunActivationHooks()
    {
        // An earlier hook of the same pass may have destroyed this object while it waited in the
        // list.
        if (IsDestroyed)
        {
            return;
        }

        // The hooks may add or remove components: they run over a copy.
        var components = s_componentLists is { Count: > 0 } free ? free.Pop() : [];
        components.AddRange(_components);
        RunActivationHooks(components);
        components.Clear();
        (s_componentLists ??= new Stack<List<Component>>()).Push(components);
    }

    private void RunActivationHooks(List<Component> components)
    {
        var active = _activeInHierarchy;
        foreach (var c in components)
        {
            // A behaviour destroyed by an earlier hook is still in this copy of the list and must
            // be passed over.
            if (c is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }

            if (active)
            {
                Loop.Activate(b);
            }
            else
            {
                Loop.Deactivate(b);
            }

            // A hook switched this object again, and the nested pass has handled its behaviours.
            // If the first of three switches the object off in OnEnable, going on would activate
            // the other two on an inactive object.
            if (_activeInHierarchy != active)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Copies <paramref name="template"/> with its children and components. The copy's name gets the
    /// "(Clone)" suffix; creation hooks of its active behaviours run inside this call.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new InvalidOperationException("Cannot instantiate a destroyed object.");
        }

        // The copy joins the current loop, which need not be the one the template belongs to.
        var loop = EngineLoop.Current;
        var map = new CloneMap();
        var copy = CopyTree(template, map, loop);
        copy.Name = template.Name + CloneSuffix;
        copy.Transform.CopyPoseFrom(template.Transform);

        // Remap references that point into the template tree, then let components fix their own state.
        foreach (var (original, clone) in EnumeratePairs(template, copy))
        {
            for (var i = 1; i < original._components.Count; i++)
            {
                // The transform at index 0 is left out: its pose is copied separately, and its
                // links in the tree are the copy's own.
                RemapFields(clone._components[i], map);
            }
        }

        // A second pass, so that an OnCloned override looking at any other component of the copy
        // finds its fields already remapped.
        foreach (var (_, clone) in EnumeratePairs(template, copy))
        {
            for (var i = 1; i < clone._components.Count; i++)
            {
                clone._components[i].OnCloned(map);
            }
        }

        if (parent is not null)
        {
            var world = template.Transform.Position;
            var rotation = template.Transform.Rotation;
            // The parent must be set before ActivateTree, which derives activity from it: under an
            // inactive parent the copy runs no hooks there.
            copy.Transform.SetParent(parent, false);
            if (worldPositionStays)
            {
                // Puts back the template's world position and rotation after the change of parent;
                // scale is not restored.
                copy.Transform.Position = world;
                copy.Transform.Rotation = rotation;
            }
        }

        // Run creation hooks now, parents before children, in component order.
        copy.ActivateTree();
        return copy;
    }

    /// <summary>Instantiates the object of <paramref name="component"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var source = component.SceneObject;
        var copy = Instantiate(source, parent);
        // CopyTree keeps the order of components, so the index in the source names the matching
        // one in the copy.
        var index = source._components.IndexOf(component);
        return (T)copy._components[index];
    }

    /// <summary>
    /// Walks both trees in step by child index, so they must have the same shape. It is lazy: code
    /// run between two pairs must not add, remove or reorder children in either tree.
    /// </summary>
    private static IEnumerable<(SceneObject Original, SceneObject Clone)> EnumeratePairs(SceneObject a, SceneObject b)
    {
        yield return (a, b);
        for (var i = 0; i < a.Transform.ChildCount; i++)
        {
            foreach (var pair in EnumeratePairs(a.Transform.GetChild(i).SceneObject, b.Transform.GetChild(i).SceneObject))
            {
                yield return pair;
            }
        }
    }

    private static SceneObject CopyTree(SceneObject source, CloneMap map, EngineLoop loop)
    {
        // The constructor enters every copy as a scene root. Child copies are taken out again
        // below; the top one stays a root unless Instantiate gives it a parent.
        var copy = new SceneObject(source.Name, loop)
        {
            Layer = source.Layer,
            Tag = source.Tag,
            _activeSelf = source._activeSelf,
        };

        // Hooks wait until the whole tree exists.
        copy._activeInHierarchy = false;
        // Object and transform are both mapped, since a component's field may refer to either.
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        copy.Transform.CopyPoseFrom(source.Transform);

        for (var i = 1; i < source._components.Count; i++)
        {
            var original = source._components[i];
            // A shallow copy: it still names the template's object as owner and shares its lists
            // and references, until Attach and later RemapFields replace them.
            var clone = original.CloneRaw();
            clone.Attach(copy);
            if (clone is Behaviour b)
            {
                // The shallow copy carries the template's Awoken and Started flags and loop
                // indexes. Without the reset it would pass for a behaviour already running. Its
                // enabled switch is kept.
                b.ResetLifecycle();
            }

            // Added directly, because AttachComponent would register it with the loop now;
            // PrepareTree does that once the references are remapped.
            copy._components.Add(clone);
            map.Add(original, clone);
        }

        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyTree(child.SceneObject, map, loop);
            loop.Scenes.RemoveRoot(childCopy);
            copy.Transform.AdoptChild(childCopy.Transform);
        }

        return copy;
    }

    private void ActivateTree()
    {
        // CopyTree adds components without counting them, so this one move covers the whole copy.
        // Being neither a touch nor a move, it makes walkers of the hierarchy walk everything
        // again.
        HierarchyVersion.Bump();
        var active = new List<SceneObject>();
        PrepareTree(active);
        // Hooks start only once every object is registered and flagged. Each object uses its state
        // at its turn, so one switched off by an earlier hook is not activated.
        foreach (var obj in active)
        {
            obj.RunActivationHooks();
        }
    }

    private void PrepareTree(List<SceneObject> active)
    {
        foreach (var c in _components)
        {
            if (c is Behaviour b)
            {
                // Behaviours on inactive objects are registered too, just as AttachComponent does,
                // so a later SetActive can wake them.
                Loop.Register(b);
            }
        }

        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        _activeInHierarchy = _activeSelf && parentActive;
        if (_activeInHierarchy)
        {
            active.Add(this);
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.PrepareTree(active);
        }
    }

    /// <summary>
    /// The fields to remap, per concrete component type, so reflection lists them once. Shared by
    /// all threads and therefore used only under its lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    private static void RemapFields(Component clone, CloneMap map)
    {
        FieldInfo[] fields;
        lock (FieldCache)
        {
            if (!FieldCache.TryGetValue(clone.GetType(), out fields!))
            {
                fields = CollectFields(clone.GetType());
                FieldCache[clone.GetType()] = fields;
            }
        }

        foreach (var field in fields)
        {
            // Strings never change and can stay shared. CopyValue returns the same object for
            // whatever is to be shared, and then the field is not written. A list of two
            // components of the template becomes a new list of their two clones, while a reference
            // outside the tree stays.
            if (field.GetValue(clone) is { } value and not string && map.CopyValue(value) is var copy && !ReferenceEquals(copy, value))
            {
                field.SetValue(clone, copy);
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The base classes walked are components, whose fields the class annotation keeps.")]
    private static FieldInfo[] CollectFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        var result = new List<FieldInfo>();
        // Climbs class by class with DeclaredOnly, because a derived type does not report the
        // private fields of its bases. Stopping below Component leaves the owner set by Attach
        // alone.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType)
                {
                    continue;
                }

                // The fields of Behaviour are engine state that ResetLifecycle has already
                // prepared; they must not be copied or remapped.
                if (t == typeof(Behaviour))
                {
                    continue;
                }

                // Value fields were already duplicated by the shallow copy. A reference inside a
                // struct field is not followed, so a component that needs its own must handle it
                // in OnCloned.
                if (!f.FieldType.IsValueType)
                {
                    result.Add(f);
                }
            }
        }

        return [.. result];
    }

    public override string ToString() => Name;

    /// <summary>
    /// Lets a reference be tested directly: false for null and also for a destroyed object, which a
    /// comparison with null would still report as present.
    /// </summary>
    public static implicit operator bool(SceneObject? o) => o is not null && !o.IsDestroyed;
}
