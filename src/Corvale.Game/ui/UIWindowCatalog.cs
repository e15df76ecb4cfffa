namespace Corvale.Game.Ui;

/// <summary>
/// Which windows the game holds: the flags of the window classes marked with <see cref="UIWindowAttribute"/>.
/// Menus ask it before they open a window, so an entry whose window comes later opens nothing (and says so)
/// instead of loading a bundle that is not there. Fixed when the game is built.
/// </summary>
public static partial class UIWindowCatalog
{
    private static HashSet<UIFlag>? s_flags;

    static UIWindowCatalog() => ResettableState.Register(static () => s_flags = null);

    public static bool Has(UIFlag flag) => flag != UIFlag.none && Flags.Contains(flag);

    public static IReadOnlyCollection<UIFlag> Flags => s_flags ??= Scan();

    /// <summary>The flags of the window classes, listed when the game is built (see the table generator).</summary>
    private static partial HashSet<UIFlag> Scan();
}
