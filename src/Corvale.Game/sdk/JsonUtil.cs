/*
 * Holds one shared converter, made on first use and replaceable through the setter.
 */
namespace Corvale.Game.Sdk;

/// <summary>Turns a batch or a value into the library's JSON text.</summary>
public static class JsonUtil
{
    /// <summary>
    /// After a reset the next read builds a new StandardToJsoner, so a replacement set earlier does
    /// not outlive it.
    /// </summary>
    static JsonUtil() => ResettableState.Register(static () => toJsoner = null);

    private static readonly object Gate = new();
    private static IToJsoner? toJsoner;

    public static IToJsoner ToJsoner
    {
        get
        {
            lock (Gate)
            {
                // Created under the lock, so threads racing here share one converter.
                return toJsoner ??= new StandardToJsoner();
            }
        }

        set
        {
            lock (Gate)
            {
                toJsoner = value;
            }
        }
    }

    public static string? ToJson(object? obj) => obj is null ? null : ToJsoner.ToJson(obj);
}
