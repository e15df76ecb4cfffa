using System.Collections;
using Corvale.Game.Kernel;

namespace Corvale.Game.Ui;

/// <summary>
/// Calls made later in game time for behaviours that switch their own object off meanwhile: the routines run
/// on the application's persistent host, so deactivating the object does not cancel them. A call whose owner
/// has been destroyed since is dropped.
/// </summary>
public static class UiDelayedCall
{
    public static Routine After(Behaviour owner, float seconds, Action action) =>
        AppRoutineHost.Host.StartRoutine(Run(owner, seconds, -1, action));

    /// <summary>Calls after <paramref name="first"/> seconds and then every <paramref name="every"/> seconds (once when that is 0) while the owner lives.</summary>
    public static Routine Repeating(Behaviour owner, float first, float every, Action action) =>
        AppRoutineHost.Host.StartRoutine(Run(owner, first, every, action));

    private static IEnumerator Run(Behaviour owner, float first, float every, Action action)
    {
        yield return new WaitForSeconds(first);
        while (!owner.IsDestroyed && !owner.SceneObject.IsDestroyed)
        {
            action();
            if (every <= 0)
            {
                yield break;
            }

            yield return new WaitForSeconds(every);
        }
    }
}
