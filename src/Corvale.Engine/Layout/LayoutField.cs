using System.Text.Json;
using System.Text.Json.Nodes;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Layout;

/// <summary>One named field of a registered component type: how to read it from a layout and write it back.</summary>
public abstract class LayoutField(string name)
{
    public string Name { get; } = name;

    /// <summary>Whether every layout that names the component must fill the field (a link its class declares).</summary>
    public virtual bool Required => false;

    /// <summary>Applies <paramref name="value"/> to the component; throws on a value of the wrong form.</summary>
    public abstract void Read(Component component, JsonElement value, LayoutReadContext context);

    /// <summary>The field's value as JSON.</summary>
    public abstract JsonNode? Write(Component component, LayoutWriteContext context);
}

/// <summary>A field with typed accessors and a reader and writer for its JSON form.</summary>
public sealed class LayoutField<T, TValue>(
    string name,
    Func<T, TValue> get,
    Action<T, TValue> set,
    Func<JsonElement, LayoutReadContext, TValue> parse,
    Func<TValue, LayoutWriteContext, JsonNode?> format) : LayoutField(name)
    where T : Component
{
    public override void Read(Component component, JsonElement value, LayoutReadContext context) =>
        set((T)component, parse(value, context));

    public override JsonNode? Write(Component component, LayoutWriteContext context) => format(get((T)component), context);
}

/// <summary>
/// A field that points at another node or component of the same layout. It is resolved after the whole
/// tree exists, so it may point forwards.
/// </summary>
public sealed class LayoutRefField<T, TRef>(string name, Func<T, TRef?> get, Action<T, TRef?> set, bool required = false)
    : LayoutField(name)
    where T : Component
    where TRef : class
{
    public override bool Required => required;

    public override void Read(Component component, JsonElement value, LayoutReadContext context)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            set((T)component, null);
            return;
        }

        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out var path)
            || path.ValueKind != JsonValueKind.String)
        {
            throw new FormatException("a reference is {\"ref\": \"path\"} or null");
        }

        string? componentName = value.TryGetProperty("component", out var cn) && cn.ValueKind == JsonValueKind.String
            ? cn.GetString()
            : null;
        var target = (T)component;
        var pathText = path.GetString()!;
        context.Defer(component, Name, () =>
        {
            var resolved = context.Resolve<TRef>(pathText, componentName);
            set(target, resolved);
        });
    }

    public override JsonNode? Write(Component component, LayoutWriteContext context) =>
        context.WriteRef(get((T)component));
}

/// <summary>
/// A list of references, <c>[{"ref": "path"}, null, ...]</c>, resolved after the whole tree exists. A null
/// entry keeps its place (a null in the list), so parallel lists stay aligned.
/// </summary>
public sealed class LayoutRefListField<T, TRef>(string name, Func<T, List<TRef?>> list, bool required = false)
    : LayoutField(name)
    where T : Component
    where TRef : class
{
    public override bool Required => required;

    public override void Read(Component component, JsonElement value, LayoutReadContext context)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("a reference list is an array of {\"ref\": \"path\"} or null");
        }

        var target = list((T)component);
        target.Clear();
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            target.Add(null);
            var at = index++;
            if (item.ValueKind == JsonValueKind.Null)
            {
                continue;
            }

            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("ref", out var path)
                || path.ValueKind != JsonValueKind.String)
            {
                context.Warn($"{typeof(T).Name}.{Name}[{at}] is not a reference; left empty.");
                continue;
            }

            string? componentName = item.TryGetProperty("component", out var cn) && cn.ValueKind == JsonValueKind.String
                ? cn.GetString()
                : null;
            var pathText = path.GetString()!;
            context.Defer(component, $"{Name}[{at}]", () => target[at] = context.Resolve<TRef>(pathText, componentName));
        }
    }

    public override JsonNode? Write(Component component, LayoutWriteContext context)
    {
        var a = new JsonArray();
        foreach (var r in list((T)component))
        {
            a.Add(context.WriteRef(r));
        }

        return a;
    }
}
