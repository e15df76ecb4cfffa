using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;

namespace Corvale.Game.World;

// Entering and leaving scenes, and the scene root and camera every scene uses.
public sealed partial class SceneModule
{
    public const string CapitalName = "Atlas_01";

    public Transform? SceneRoot { get; private set; }

    public Camera? SceneCamera { get; private set; }

    /// <summary>The members of the room the next scene shows, and the local player's role id among them.</summary>
    public List<RoomPlayerInfo> RoomMembers { get; } = [];

    public uint SelfRoleID { get; set; }

    /// <summary>
    /// Finds "SceneRoot" and "SceneRoot/SceneCamera" of the start scene; a start scene without them gets both made
    /// here (logged), so a scene can always be shown.
    /// </summary>
    public void InitSceneRoot()
    {
        var root = SceneObject.FindByName("SceneRoot");
        if (root is null)
        {
            Log.Warning("The start scene has no SceneRoot; one is made.");
            root = new SceneObject("SceneRoot");
            SceneObject.DontDestroyOnLoad(root);
        }

        SceneRoot = root.Transform;
        var cameraObject = root.Find("SceneCamera");
        if (cameraObject is null)
        {
            cameraObject = new SceneObject("SceneCamera") { Tag = Camera.MainCameraTag };
            cameraObject.Transform.SetParent(root.Transform, false);
        }

        SceneCamera = cameraObject.GetComponent<Camera>() ?? cameraObject.AddComponent<Camera>();
        if (cameraObject.GetComponent<Skybox>() is null)
        {
            cameraObject.AddComponent<Skybox>();
        }
    }

    /// <summary>Leaves the current scene and loads the described one; a type without a scene class enters nothing.</summary>
    public void EnterScene(SceneParam param)
    {
        QuitScene();
        scene = param.type switch
        {
            SceneType.Main => new SceneCapital(param, this),
            SceneType.Wait => new SceneWaitScene(param, this),
            _ => null,
        };
        if (scene is null)
        {
            Log.Warning($"No scene is built for type {param.type} ('{param.name}').");
            return;
        }

        var entered = scene;
        scene.Load(() =>
        {
            if (scene == entered)
            {
                // The left scene's objects are garbage now, and the load is a pause the player expects: the collector
                // compacts here and gives back what the loads grew the heap by, which it would otherwise keep.
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                AppInterface.EventModule?.Fire(Kernel.Events.OnSceneChangedEventArgs.EventID, Kernel.Events.OnSceneChangedEventArgs.Create());
            }
        });
    }

    public void EnterCapital() => EnterScene(new SceneParam(SceneType.Main, CapitalName, null));

    /// <summary>The wait scene of a room, by its stage name ("WaitRoom_01").</summary>
    public void EnterWaitScene(string name) => EnterScene(new SceneParam(SceneType.Wait, name, null));

    public void QuitScene()
    {
        scene?.Destroy();
        scene = null;
    }
}
