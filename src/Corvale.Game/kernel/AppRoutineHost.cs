namespace Corvale.Game.Kernel;

/// <summary>
/// A persistent behaviour that code which is not itself a behaviour starts its routines on. Made on first use;
/// when destroyed, the next use makes a fresh one.
/// </summary>
public sealed class AppRoutineHost : Behaviour
{
    public const string ObjectName = "_AppRoutineHost";

    private static AppRoutineHost? s_Host;

    static AppRoutineHost() => ResettableState.Register(static () => s_Host = null);

    public static AppRoutineHost Host
    {
        get
        {
            if (s_Host is { IsDestroyed: false })
            {
                return s_Host;
            }

            // Adding the component runs its creation step, which registers it.
            new SceneObject(ObjectName).AddComponent<AppRoutineHost>();
            return s_Host!;
        }
    }

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        s_Host = this;
    }

    protected override void OnDestroy()
    {
        if (s_Host == this)
        {
            s_Host = null;
        }
    }
}
