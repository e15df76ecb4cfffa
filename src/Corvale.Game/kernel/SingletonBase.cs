namespace Corvale.Game.Kernel;

/// <summary>A static instance slot that creates nothing; whoever owns the instance puts it here.</summary>
public abstract class SingletonBase<T> where T : class
{
    private static T? instance;

    static SingletonBase() => ResettableState.Register(static () => instance = null);

    public static T? Instance
    {
        get => instance;
        set => instance = value;
    }
}
