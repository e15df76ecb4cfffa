using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;

namespace Corvale.Engine.Objects;

/// <summary>Maps objects and components of a template tree to their copies during instantiation.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> if it lies in the copied tree, else the original itself.</summary>
    public T Remap<T>(T original) where T : class =>
        _map.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool Contains(object original) => _map.ContainsKey(original);

    /// <summary>
    /// What a copied component holds in place of a field value of its template: references into the copied tree
    /// point to their copies; a handler bound to a component of the tree is bound to its copy, so the copy's own
    /// handlers act on the copy; arrays, lists, dictionaries, sets, queues, stacks, linked lists and text builders
    /// are copied, so the copy never shares them with its template; an <see cref="IFreshOnCopy"/> gives its fresh
    /// copy. Anything else is shared as it stands.
    /// </summary>
    // The collections are copied through their constructors (and their comparers read) by reflection: the compiled
    // ahead build keeps them for every list, dictionary, set, queue, stack and linked list the game holds.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties, typeof(Dictionary<,>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties, typeof(HashSet<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(Queue<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(Stack<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(LinkedList<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The collection types constructed here keep their constructors by the dependencies above.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The comparer properties read here are kept by the dependencies above.")]
    public object CopyValue(object value)
    {
        switch (value)
        {
            case SceneObject or Component:
                return Remap(value);
            case Delegate handler:
                return Rebind(handler);
            case StringBuilder text:
                return new StringBuilder(text.ToString(), text.Capacity);
            case Array array:
                return CopyArray(array);
            case IFreshOnCopy own:
                return own.FreshCopy();
        }

        var type = value.GetType();
        if (!type.IsGenericType)
        {
            return value;
        }

        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type, ((IList)value).Count)!;
            foreach (var item in (IList)value)
            {
                list.Add(Item(item));
            }

            return list;
        }

        if (definition == typeof(Dictionary<,>))
        {
            var comparer = type.GetProperty(nameof(Dictionary<int, int>.Comparer))!.GetValue(value);
            var dictionary = (IDictionary)Activator.CreateInstance(type, comparer)!;
            foreach (DictionaryEntry entry in (IDictionary)value)
            {
                dictionary[Item(entry.Key)!] = Item(entry.Value);
            }

            return dictionary;
        }

        if (definition == typeof(HashSet<>))
        {
            var comparer = type.GetProperty(nameof(HashSet<int>.Comparer))!.GetValue(value);
            return Activator.CreateInstance(type, Items(type, value, reverse: false), comparer)!;
        }

        if (definition == typeof(Queue<>) || definition == typeof(LinkedList<>))
        {
            return Activator.CreateInstance(type, Items(type, value, reverse: false))!;
        }

        // A stack enumerates from its top; built from the reversed items it stacks them in the same order.
        return definition == typeof(Stack<>) ? Activator.CreateInstance(type, Items(type, value, reverse: true))! : value;
    }

    private object? Item(object? item) => item is null ? null : CopyValue(item);

    /// <summary>
    /// The copied items of a one-parameter collection, in a sequence of its item type that its constructor takes.
    /// Plain values copy as they are, so the collection itself gives them (a stack through a second stack, which puts
    /// them back in order); other items are copied into a list of the item type.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "A stack's constructors are kept by the dependencies of CopyValue.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The list is over a reference type (no value type of the game is fresh on copy), whose code all reference types share.")]
    private object Items(Type collection, object items, bool reverse)
    {
        var item = collection.GetGenericArguments()[0];
        if (item.IsValueType && !typeof(IFreshOnCopy).IsAssignableFrom(item))
        {
            return reverse ? Activator.CreateInstance(collection, items)! : items;
        }

        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(item))!;
        foreach (var entry in (IEnumerable)items)
        {
            if (reverse)
            {
                list.Insert(0, Item(entry));
            }
            else
            {
                list.Add(Item(entry));
            }
        }

        return list;
    }

    // The fields of a struct element are read by reflection, which the compiled ahead build answers only for the
    // structs it was told to keep: without them a tuple's fields come back empty, and the copy's array would hold
    // the template's handlers. Every struct a game's component holds in an array is kept here (a test checks it).
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields, typeof(ValueTuple<,>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields, typeof(ValueTuple<,,>))]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The struct elements of components' arrays keep their fields by the dependencies above.")]
    private object CopyArray(Array array)
    {
        var copy = (Array)array.Clone();
        var element = array.GetType().GetElementType()!;
        if (array.Rank != 1 || element.IsPrimitive || element.IsEnum)
        {
            return copy;
        }

        // A struct element (a tuple of an id and its handler, say) has its reference fields copied in its box.
        var fields = element.IsValueType
            ? element.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Where(f => !f.FieldType.IsValueType).ToArray()
            : null;
        if (fields is { Length: 0 })
        {
            return copy;
        }

        for (var i = 0; i < copy.Length; i++)
        {
            if (copy.GetValue(i) is not { } item)
            {
                continue;
            }

            if (fields is null)
            {
                copy.SetValue(CopyValue(item), i);
                continue;
            }

            foreach (var field in fields)
            {
                if (field.GetValue(item) is { } value and not string)
                {
                    field.SetValue(item, CopyValue(value));
                }
            }

            copy.SetValue(item, i);
        }

        return copy;
    }

    private Delegate Rebind(Delegate handler)
    {
        var calls = handler.GetInvocationList();
        if (!calls.Any(c => c.Target is { } target && _map.ContainsKey(target)))
        {
            return handler;
        }

        for (var i = 0; i < calls.Length; i++)
        {
            if (calls[i].Target is { } target && _map.TryGetValue(target, out var copy))
            {
                calls[i] = Delegate.CreateDelegate(calls[i].GetType(), copy, calls[i].Method);
            }
        }

        return Delegate.Combine(calls)!;
    }
}
