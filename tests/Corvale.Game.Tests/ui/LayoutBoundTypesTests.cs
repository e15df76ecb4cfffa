/*
 * Compares the game's prepared list of layout binders with one worked out by reflection over the
 * assembly that holds ILayoutBound. For each concrete class the walk picks the method expected to
 * register it, and the two lists must match in content, order and count.
 */
using System.Reflection;
using Corvale.Engine.Layout;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Ui;

public sealed class LayoutBoundTypesTests
{
    /// <summary>
    /// DeclaredOnly leaves out inherited methods, so a class cannot pass on its base class's
    /// binder.
    /// </summary>
    private const BindingFlags Own = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Fact]
    public void The_built_list_holds_every_layout_bound_class_of_the_game_once_in_the_order_of_its_full_name()
    {
        // What a walk of the game's types finds: every concrete class that is layout-bound, registered by its own
        // binder, or by the registration written for it where it has links or no binder.
        var walked = typeof(ILayoutBound).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsClass && typeof(ILayoutBound).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => HasLinks(t) || t.GetMethod("BindLayout", Own, [typeof(LayoutRegistry)]) is null
                ? t.GetMethod("RegisterLayout", Own, [typeof(LayoutRegistry)])
                : t.GetMethod("BindLayout", Own, [typeof(LayoutRegistry)]))
            .ToList();

        var built = Corvale.Game.App.LayoutBoundTypes.Binders().Select(b => (MethodInfo?)b.Method).ToList();

        // A null marks a class with neither method, or one that has links but no RegisterLayout of
        // its own.
        Assert.DoesNotContain(null, walked);
        // Guards against a walk that finds next to nothing, where two empty lists would compare
        // equal.
        Assert.True(walked.Count > 100, $"only {walked.Count} layout-bound classes found");
        Assert.Equal(walked, built);
    }

    private static bool HasLinks(Type type)
    {
        // Climbs the base classes because reflection on a derived type does not return the private
        // members of its bases.
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Any(m => m.GetCustomAttribute<LinkAttribute>() is not null))
            {
                return true;
            }
        }

        return false;
    }
}
