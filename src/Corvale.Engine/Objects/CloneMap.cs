using System.Collections;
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
            return Activator.CreateInstance(type, Items(type, (IEnumerable)value, reverse: false), comparer)!;
        }

        if (definition == typeof(Queue<>) || definition == typeof(LinkedList<>))
        {
            return Activator.CreateInstance(type, Items(type, (IEnumerable)value, reverse: false))!;
        }

        // A stack enumerates from its top; built from the reversed items it stacks them in the same order.
        return definition == typeof(Stack<>) ? Activator.CreateInstance(type, Items(type, (IEnumerable)value, reverse: true))! : value;
    }

    private object? Item(object? item) => item is null ? null : CopyValue(item);

    /// <summary>The copied items of a one-parameter collection, as a list of its item type.</summary>
    private IList Items(Type collection, IEnumerable items, bool reverse)
    {
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(collection.GetGenericArguments()[0]))!;
        foreach (var item in items)
        {
            if (reverse)
            {
                list.Insert(0, Item(item));
            }
            else
            {
                list.Add(Item(item));
            }
        }

        return list;
    }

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
