using System.Collections;
using System.Reflection;
using Corvale.Engine.Objects;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests;

/// <summary>
/// Windows and cells are copies of their layout's templates. Every behaviour of the game, copied, keeps nothing
/// of its template: no handler that would act on the template instead of the copy (a window's event handlers
/// made in its constructor), and no collection or text buffer it shares with the template or another copy.
/// </summary>
public sealed class BehaviourCloneTests
{
    [Fact]
    public void A_copied_behaviour_holds_no_handler_of_its_template_and_shares_no_collection_with_it()
    {
        using var host = new HeadlessHost();
        var found = new List<string>();
        var types = typeof(UIPanelBase).Assembly.GetTypes()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) is not null);
        foreach (var type in types)
        {
            var template = new SceneObject(type.Name);
            template.SetActive(false);
            var original = template.AddComponent(type);
            var copy = SceneObject.Instantiate(template).GetComponent(type)!;
            for (var t = type; t != typeof(Behaviour); t = t.BaseType!)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.GetValue(copy) is not { } value || value is string)
                    {
                        continue;
                    }

                    if (Reaches(value, original))
                    {
                        found.Add($"{type.Name}.{field.Name} holds a handler of the template");
                    }
                    else if (value is IEnumerable or System.Text.StringBuilder && ReferenceEquals(value, field.GetValue(original)))
                    {
                        found.Add($"{type.Name}.{field.Name} shares its {value.GetType().Name} with the template");
                    }
                }
            }
        }

        Assert.True(found.Count == 0, string.Join('\n', found));
    }

    [Fact]
    public void Every_struct_a_component_holds_in_an_array_keeps_its_fields_for_the_copy_in_the_native_build()
    {
        // The copy reads a struct element's fields by reflection; the native build answers that only for the
        // structs the copy names as kept, and for any other it finds no field and leaves the template's handlers in
        // the copy's array (a dance's HUD then moves the template's rows, never the shown ones). Texts need no copy.
        var kept = typeof(CloneMap).GetMethod("CopyArray", BindingFlags.Instance | BindingFlags.NonPublic)!
            .GetCustomAttributes<System.Diagnostics.CodeAnalysis.DynamicDependencyAttribute>()
            .Where(d => d.MemberTypes.HasFlag(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields))
            .Select(d => d.Type)
            .ToHashSet();
        var missing = new List<string>();
        var components = typeof(UIPanelBase).Assembly.GetTypes().Concat(typeof(Component).Assembly.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t));
        foreach (var type in components)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.FieldType.GetElementType() is { IsValueType: true, IsPrimitive: false, IsEnum: false } element
                    && element.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType && f.FieldType != typeof(string))
                    && !kept.Contains(element.IsGenericType ? element.GetGenericTypeDefinition() : element))
                {
                    missing.Add($"{type.Name}.{field.Name}: {element}");
                }
            }
        }

        Assert.True(missing.Count == 0, "struct elements the native build's copy would not see into:\n" + string.Join('\n', missing));
    }

    /// <summary>Whether a handler (alone, in an array, or in an array's tuples) calls into <paramref name="template"/>.</summary>
    private static bool Reaches(object value, object template) => value switch
    {
        Delegate d => d.GetInvocationList().Any(c => ReferenceEquals(c.Target, template) || (c.Target is { } closure && Captures(closure, template))),
        Array a when !a.GetType().GetElementType()!.IsPrimitive => a.Cast<object?>().Any(item => item is not null && (Reaches(item, template)
            || (item.GetType().IsValueType && item.GetType().GetFields().Any(f => f.GetValue(item) is { } v && Reaches(v, template))))),
        _ => false,
    };

    private static bool Captures(object closure, object template) =>
        closure.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => ReferenceEquals(f.GetValue(closure), template));
}
