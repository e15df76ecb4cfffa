namespace Corvale.Game.Kernel;

/// <summary>
/// The UI's persistent routine host: code that is not itself a behaviour runs its routines here, once per
/// frame on the main thread, and can stop them all at once.
/// </summary>
public sealed class UIRoutineHost : Behaviour
{
    public const string ObjectName = "_UIRoutineHost";

    private static UIRoutineHost? _host;
    private static EngineLoop? _hostLoop;

    static UIRoutineHost() => ResettableState.Register(static () => (_host, _hostLoop) = (null, null));

    /// <summary>The host, created on first use (and again after it was destroyed); null with an error logged when it cannot be made.</summary>
    public static UIRoutineHost? uiRoutineHost
    {
        get
        {
            if (_host is not null && !_host.IsDestroyed && EngineLoop.HasCurrent && _hostLoop == EngineLoop.Current)
            {
                return _host;
            }

            try
            {
                var obj = new SceneObject(ObjectName);
                SceneObject.DontDestroyOnLoad(obj);
                _host = obj.AddComponent<UIRoutineHost>();
                _hostLoop = EngineLoop.Current;
                return _host;
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"Cannot create {ObjectName}: {e.Message}");
                return null;
            }
        }
    }
}
