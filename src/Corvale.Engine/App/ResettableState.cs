namespace Corvale.Engine.App;

/// <summary>
/// The one list of process-wide state that can be put back to how a fresh process has it. Every static or
/// singleton that keeps state registers how to forget it, once, when it first gets that state (its static
/// constructor). The game never resets itself; a headless host resets everything when it starts and ends, so
/// one run cannot leak into the next and a forgotten reset cannot happen.
/// </summary>
public static class ResettableState
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = [];

    /// <summary>How many resets are registered.</summary>
    public static int Count
    {
        get
        {
            lock (Gate)
            {
                return Resets.Count;
            }
        }
    }

    /// <summary>Adds how to put one piece of state back; it stays registered for the whole process.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }

    /// <summary>
    /// Runs every reset, the last registered first (later state may lean on earlier state while it lets go).
    /// Every reset runs even when one throws; the failures are thrown together afterwards.
    /// </summary>
    internal static void ResetAll()
    {
        Action[] resets;
        lock (Gate)
        {
            resets = [.. Resets];
        }

        List<Exception>? failures = null;
        for (var i = resets.Length - 1; i >= 0; i--)
        {
            try
            {
                resets[i]();
            }
            catch (Exception e)
            {
                (failures ??= []).Add(e);
            }
        }

        if (failures is not null)
        {
            throw new AggregateException("Resetting the process state failed.", failures);
        }
    }
}
