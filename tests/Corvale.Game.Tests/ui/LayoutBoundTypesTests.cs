using System.Reflection;
using Corvale.Engine.Layout;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Ui;

public sealed class LayoutBoundTypesTests
{
    [Fact]
    public void The_built_list_holds_every_layout_bound_class_of_the_game_once_in_the_order_of_its_full_name()
    {
        // What a walk of the game's types finds: every concrete class that is layout-bound, with its own binder.
        var walked = typeof(ILayoutBound).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsClass && typeof(ILayoutBound).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => t.GetMethod("BindLayout", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly, [typeof(LayoutRegistry)]))
            .ToList();

        var built = Corvale.Game.App.LayoutBoundTypes.Binders().Select(b => (MethodInfo?)b.Method).ToList();

        Assert.DoesNotContain(null, walked);
        Assert.True(walked.Count > 100, $"only {walked.Count} layout-bound classes found");
        Assert.Equal(walked, built);
    }
}
