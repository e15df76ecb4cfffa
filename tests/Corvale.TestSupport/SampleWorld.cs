using Corvale.Engine.Objects;
using Corvale.Engine.Storage;
using Corvale.Game.Resources;
using Corvale.Game.World;

namespace Corvale.TestSupport;

/// <summary>
/// The repository's sample content (the shared build) used as the built-in assets, with the item, equipment
/// and character tables the characters are dressed from: what the scene tests and benches stand on.
/// </summary>
public static class SampleWorld
{
    /// <summary>Loads from the shared build of the sample content; returns the resource root it now loads from.</summary>
    public static string Load()
    {
        var built = SampleContent.Repository;
        var content = built.Source;
        AppPaths.BuiltInAssetsPath = built.ResourceRoot;
        BundleLoader.HotPatching = () => false;
        Config_t_item.Instance = Config_t_item.FromJson(File.ReadAllText(Path.Combine(content, "tables", "t_item.json")));
        Config_t_equip.Instance = Config_t_equip.FromJson(File.ReadAllText(Path.Combine(content, "tables", "t_equip.json")));
        Config_t_character.Instance = Config_t_character.FromJson(File.ReadAllText(Path.Combine(content, "tables", "t_character.json")));
        return built.ResourceRoot;
    }

    /// <summary>Makes <paramref name="loop"/> tick the bundle downloader and loader before its behaviours, as the game's frame does.</summary>
    public static void TickLoads(Corvale.Engine.Frame.EngineLoop loop) => loop.AddPass(Corvale.Engine.Frame.FramePhase.BeforeUpdate, 0, static () =>
    {
        BundleDownloader.Instance.Update();
        BundleLoader.Instance.Update();
    });

    /// <summary>
    /// The start scene's root and camera as a scene leaves them for a dance: a scene module, current, with
    /// "SceneRoot/SceneCamera" drawing layers 0, 10 and 11 to the scenes' far plane.
    /// </summary>
    public static SceneModule DanceScene()
    {
        var scenes = new SceneModule();
        Corvale.Game.Kernel.AppInterface.SceneModule = scenes;
        scenes.InitSceneRoot();
        (scenes.SceneCamera!.CullingMask, scenes.SceneCamera.FarClipPlane) = ((1 << 0) | (1 << 10) | (1 << 11), 1500);
        return scenes;
    }
}

/// <summary>Ticks the bundle loader and a scene module the way the game's frame does.</summary>
public sealed class SceneModuleTicker : Behaviour
{
    public SceneModule? Module { get; set; }

    protected internal override void Update()
    {
        BundleLoader.Instance.Update();
        Module?.Update();
    }

    protected internal override void LateUpdate() => Module?.LateUpdate();
}
