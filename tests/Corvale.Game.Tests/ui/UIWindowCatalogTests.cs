using System.Reflection;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Ui;

public sealed class UIWindowCatalogTests
{
    [Fact]
    public void The_built_catalogue_holds_the_flag_of_every_marked_window_class_of_the_game_and_no_other()
    {
        // What a walk of the game's types finds: the flag of each panel class marked as a window.
        var walked = typeof(UIWindowCatalog).Assembly.GetTypes()
            .Where(t => typeof(UIPanelBase).IsAssignableFrom(t))
            .Select(t => t.GetCustomAttribute<UIWindowAttribute>())
            .OfType<UIWindowAttribute>()
            .Select(a => a.Flag)
            .Order()
            .ToList();

        Assert.True(walked.Count > 20, $"only {walked.Count} window classes found");
        Assert.Equal(walked.Distinct(), UIWindowCatalog.Flags.Order());
        Assert.False(UIWindowCatalog.Has(UIFlag.none));
    }
}
