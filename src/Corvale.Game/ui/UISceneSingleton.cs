/*
 * Reading Instance makes the component on a new object named after its type when none is held or
 * the held one was destroyed, then calls OnInstantiated. Destruction drops the held reference and
 * calls OnDestroyed on it.
 */
namespace Corvale.Game.Ui;

/// <summary>One component of its type for the current scene, made on demand.</summary>
public abstract class UISceneSingleton<T> : Behaviour where T : UISceneSingleton<T>, new()
{
    private static T? instance;

    static UISceneSingleton() => ResettableState.Register(static () => instance = null);

    public static T Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
            {
                instance = new SceneObject(typeof(T).Name).AddComponent<T>();
                instance.OnInstantiated();
            }

            return instance;
        }
    }

    protected virtual void OnInstantiated()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected override void OnDestroy()
    {
        if (instance is null)
        {
            return;
        }

        var stored = instance;
        // Cleared before the hook and the Destroy below, so a nested OnDestroy finds null and
        // returns early.
        instance = null;
        stored.OnDestroyed();
        if (stored != this)
        {
            SceneObject.Destroy(stored);
        }
    }
}
