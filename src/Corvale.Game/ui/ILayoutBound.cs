namespace Corvale.Game.Ui;

/// <summary>
/// A component that layouts may name. Its links are its <see cref="LinkAttribute"/> members, bound at build time by
/// their own names; any other fields it lists in a static <c>BindLayout(LayoutRegistry)</c> beside its class, so a
/// new window adds no line anywhere else. Which types count is fixed when the game is built: a layout can only name
/// them, never reach anything by a name of its own.
/// </summary>
public interface ILayoutBound
{
    // The list never changes in a run.
    private static readonly Lazy<Action<LayoutRegistry>[]> Binders = new(FindBinders, LazyThreadSafetyMode.ExecutionAndPublication);

    // The first call of each binder loads its window's types: tens of milliseconds at start. The executable runs
    // every binder once into a registry of its own, which nothing reads, on a thread of its own while the window
    // opens; whoever registers first waits for it.
    private static readonly Lazy<bool> Rehearsed = new(Rehearse, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Registers every layout-bound component of the game, in a fixed order.</summary>
    public static void RegisterAll(LayoutRegistry registry)
    {
        if (s_rehearsing)
        {
            // A rehearsal that was started is waited for, so the two never run the binders at the same time.
            _ = Rehearsed.Value;
        }

        foreach (var bind in Binders.Value)
        {
            bind(registry);
        }
    }

    private static volatile bool s_rehearsing;

    /// <summary>
    /// Runs each layout-bound type's binder once into a registry of its own, on a background thread, ahead of the
    /// first layout.
    /// </summary>
    public static void PrepareInBackground()
    {
        s_rehearsing = true;
        new Thread(static () => _ = Rehearsed.Value) { IsBackground = true, Name = "Layout types" }.Start();
    }

    private static bool Rehearse()
    {
        try
        {
            var scratch = new LayoutRegistry();
            UiLayoutTypes.RegisterAll(scratch);
            foreach (var bind in Binders.Value)
            {
                bind(scratch);
            }

            return true;
        }
        catch (Exception e)
        {
            // The real registration runs the same binders and reports what fails there.
            Log.Warning($"Layout types could not be prepared ahead: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The binders' list written at build time, set once as the game's assembly loads: finding the types at run time
    /// walked every type of the game.
    /// </summary>
    internal static Func<Action<LayoutRegistry>[]>? BuiltBinders;

    private static Action<LayoutRegistry>[] FindBinders() =>
        BuiltBinders?.Invoke() ?? throw new InvalidOperationException("The layout-bound types were not listed when the game's assembly loaded.");
}
