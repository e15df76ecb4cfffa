namespace Corvale.Game.Ui;

/// <summary>One component of its type for the whole run: found in the scene or made on its own object, kept across scene changes.</summary>
public class UIPermanentSingleton<T> : Behaviour where T : UIPermanentSingleton<T>, new()
{
    private static T? instance;

    static UIPermanentSingleton() => ResettableState.Register(static () => instance = null);

    public static bool HasInstance => instance is { IsDestroyed: false };

    public static T Instance
    {
        get
        {
            if (!HasInstance)
            {
                instance = SceneObject.FindObjectOfType<T>();
            }

            return HasInstance ? instance! : CreateInstance();
        }
    }

    public static T CreateInstance()
    {
        var obj = new SceneObject(typeof(T).Name);
        instance = obj.AddComponent<T>();
        SceneObject.DontDestroyOnLoad(obj);
        return instance;
    }

    protected override void OnDestroy()
    {
        var stored = instance;
        instance = null;
        if (stored is not null && stored != this && !stored.IsDestroyed && !stored.SceneObject.IsDestroyed)
        {
            SceneObject.Destroy(stored);
        }
    }
}
