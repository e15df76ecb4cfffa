using System.Reflection;
using System.Runtime.CompilerServices;

namespace Corvale.Game.Ui;

/// <summary>
/// A component that layouts may name. Each one lists its own fields in a static <c>BindLayout(LayoutRegistry)</c>
/// beside its class, so a new window adds no line anywhere else. Which types count is fixed when the game is
/// built: a layout can only name them, never reach anything by a name of its own.
/// </summary>
public interface ILayoutBound
{
    // Finding the layout-bound types walks every type of the game, and each binder is compiled on its first call: a
    // quarter of a second at start. The executable starts the walk on a thread of its own while the window opens;
    // whoever registers first waits for it (or does it, when nobody started it). The list never changes in a run.
    private static readonly Lazy<Action<LayoutRegistry>[]> Binders = new(FindBinders, LazyThreadSafetyMode.ExecutionAndPublication);

    // The first call of each binder loads its window's types and the reflection behind the call: tens of
    // milliseconds more. The same thread runs every binder once into a registry of its own, which nothing reads.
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
    /// Finds the layout-bound types, compiles their binders and runs each once into a registry of its own, on a
    /// background thread, ahead of the first layout.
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

    // Each binder is called through a delegate, not MethodInfo.Invoke: reflection builds a call stub of its own for
    // every method called a second time, and the real registration is the second call after the rehearsal.
    private static Action<LayoutRegistry>[] FindBinders()
    {
        var types = typeof(ILayoutBound).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsClass && typeof(ILayoutBound).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        var binders = new List<Action<LayoutRegistry>>();
        foreach (var type in types)
        {
            var bind = type.GetMethod("BindLayout", BindingFlags.Public | BindingFlags.Static, [typeof(LayoutRegistry)])
                ?? throw new InvalidOperationException($"{type.Name} is layout-bound but has no BindLayout(LayoutRegistry).");
            RuntimeHelpers.PrepareMethod(bind.MethodHandle);
            binders.Add(bind.CreateDelegate<Action<LayoutRegistry>>());
        }

        return [.. binders];
    }
}
