using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Corvale.Game.Kernel;

/// <summary>
/// The lazily created single instance of a manager. Creation is guarded by one lock per T; the instance
/// lives until the process ends, or until the process state is reset (<see cref="ResettableState"/>), when
/// it lets go of what it holds (<see cref="OnReset"/>) and the next use creates a fresh one.
/// </summary>
public abstract class Singleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>
    where T : class
{
    private static T? instance;
    private static readonly object lockObject = new();

    static Singleton() => ResettableState.Register(static () => Forget(closing: true));

    // Inlined into each caller, where T is exact, so the hot read is a direct static load rather than a call into
    // the shared generic code with its lookups of T's statics.
    public static T Instance
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Volatile.Read(ref instance) ?? Create();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T Create()
    {
        lock (lockObject)
        {
            instance ??= (T)(Activator.CreateInstance(typeof(T), nonPublic: true)
                ?? throw new InvalidOperationException($"Cannot create singleton {typeof(T).Name}."));
            return instance;
        }
    }

    /// <summary>
    /// Drops the instance without letting it close anything, as if its process had died; the next use creates a
    /// fresh one. Tests use it to start a second "process" on the same files.
    /// </summary>
    internal static void Abandon() => Forget(closing: false);

    /// <summary>Lets go of threads, files and connections when the process state is reset.</summary>
    protected virtual void OnReset()
    {
    }

    private static void Forget(bool closing)
    {
        T? dropped;
        lock (lockObject)
        {
            dropped = instance;
            instance = null;
        }

        if (closing && dropped is Singleton<T> owned)
        {
            owned.OnReset();
        }
    }
}
