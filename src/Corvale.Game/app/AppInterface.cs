namespace Corvale.Game;

/// <summary>
/// Where every module is reached. The fields only hold references: <see cref="GameEnter"/> and
/// <see cref="MonoHandle"/> own the modules. Nothing is cleared for the whole run.
/// </summary>
public static class AppInterface
{
    public static INetworkModule NetworkModule = null!;
    public static IClientModule ClientModule = null!;
    public static ISceneModule SceneModule = null!;
    public static IUIModule UIModule = null!;
    public static IOtherModule OtherModule = null!;
    public static IDanceModule DanceModule = null!;
    public static IEventModule EventModule = null!;

    /// <summary>Forgets every module, so each test starts from an empty registry.</summary>
    internal static void ResetForTests()
    {
        NetworkModule = null!;
        ClientModule = null!;
        SceneModule = null!;
        UIModule = null!;
        OtherModule = null!;
        DanceModule = null!;
        EventModule = null!;
    }
}
