using System.Reflection;

namespace Corvale.Game.Ui;

/// <summary>
/// Which windows the game holds: the flags of the window classes marked with <see cref="UIWindowAttribute"/>.
/// Menus ask it before they open a window, so an entry whose window comes later opens nothing (and says so)
/// instead of loading a bundle that is not there. Fixed when the game is built.
/// </summary>
public static class UIWindowCatalog
{
    private static HashSet<UIFlag>? s_flags;

    static UIWindowCatalog() => ResettableState.Register(static () => s_flags = null);

    public static bool Has(UIFlag flag) => flag != UIFlag.none && Flags.Contains(flag);

    public static IReadOnlyCollection<UIFlag> Flags => s_flags ??= Scan();

    private static HashSet<UIFlag> Scan()
    {
        var flags = new HashSet<UIFlag>();
        foreach (var type in typeof(UIWindowCatalog).Assembly.GetTypes())
        {
            if (type.GetCustomAttribute<UIWindowAttribute>() is { } mark && typeof(UIPanelBase).IsAssignableFrom(type))
            {
                flags.Add(mark.Flag);
            }
        }

        return flags;
    }
}
