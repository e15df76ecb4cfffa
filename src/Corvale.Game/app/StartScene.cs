namespace Corvale.Game;

/// <summary>The start scene: the start-up object and the build switches.</summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Build()
    {
        // The start-up object comes first: its creation makes the event bus that everything after it subscribes to.
        new SceneObject(nameof(GameEnter)).AddComponent<GameEnter>();
        new SceneObject(nameof(GameConfig)).AddComponent<GameConfig>();

        // The sound sources hang under this object for the whole run, across every later scene load.
        SceneObject.DontDestroyOnLoad(new SceneObject("Audio"));
    }
}
