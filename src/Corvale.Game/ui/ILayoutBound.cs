using System.Reflection;

namespace Corvale.Game.Ui;

/// <summary>
/// A component that layouts may name. Each one lists its own fields in a static <c>BindLayout(LayoutRegistry)</c>
/// beside its class, so a new window adds no line anywhere else. Which types count is fixed when the game is
/// built: a layout can only name them, never reach anything by a name of its own.
/// </summary>
public interface ILayoutBound
{
    /// <summary>Registers every layout-bound component of the game, in a fixed order.</summary>
    public static void RegisterAll(LayoutRegistry registry)
    {
        var types = typeof(ILayoutBound).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsClass && typeof(ILayoutBound).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in types)
        {
            var bind = type.GetMethod("BindLayout", BindingFlags.Public | BindingFlags.Static, [typeof(LayoutRegistry)])
                ?? throw new InvalidOperationException($"{type.Name} is layout-bound but has no BindLayout(LayoutRegistry).");
            bind.Invoke(null, [registry]);
        }
    }
}
