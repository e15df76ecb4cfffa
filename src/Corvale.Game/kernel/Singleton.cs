namespace Corvale.Game.Kernel;

/// <summary>
/// The lazily created single instance of a manager. Creation is guarded by one lock per T; the instance
/// lives until the process ends.
/// </summary>
public abstract class Singleton<T> where T : class
{
    private static T? instance;
    private static readonly object lockObject = new();

    public static T Instance
    {
        get
        {
            var current = Volatile.Read(ref instance);
            if (current is not null)
            {
                return current;
            }

            lock (lockObject)
            {
                instance ??= (T)(Activator.CreateInstance(typeof(T), nonPublic: true)
                    ?? throw new InvalidOperationException($"Cannot create singleton {typeof(T).Name}."));
                return instance;
            }
        }
    }

    /// <summary>Drops the instance so the next use creates a fresh one; for tests only.</summary>
    internal static void ResetForTests()
    {
        lock (lockObject)
        {
            instance = null;
        }
    }
}
