namespace Corvale.Game.Ui;

/// <summary>The one component of its type placed in the scene, found by <see cref="CreateInstance"/>.</summary>
public class UISingleton<T> : Behaviour where T : UISingleton<T>
{
    private static T? instance;

    static UISingleton() => ResettableState.Register(static () => instance = null);

    public static T? Instance => instance;

    public static T? CreateInstance() => instance ??= SceneObject.FindObjectOfType<T>();

    protected override void OnDestroy() => instance = null;
}
