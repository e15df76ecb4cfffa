using Corvale.Content;
using Corvale.Engine.Objects;
using Corvale.Engine.Storage;
using Corvale.Game.Resources;
using Corvale.Game.World;

namespace Corvale.TestSupport;

/// <summary>
/// The repository's sample content built into a folder and used as the built-in assets, with the item, equipment
/// and character tables the characters are dressed from: what the scene tests and benches stand on.
/// </summary>
public static class SampleWorld
{
    /// <summary>Builds the content under <paramref name="dir"/>; returns the resource root it now loads from.</summary>
    public static string Build(string dir)
    {
        var content = Path.Combine(RepositoryRoot.Path, "content");
        var builder = new ContentBuilder(content, Path.Combine(dir, "out"), new ContentBuildOptions());
        builder.Build();
        AppPaths.BuiltInAssetsPath = builder.ResourceRoot;
        BundleLoader.HotPatching = () => false;
        Config_t_item.Instance = Config_t_item.FromJson(File.ReadAllText(Path.Combine(content, "tables", "t_item.json")));
        Config_t_equip.Instance = Config_t_equip.FromJson(File.ReadAllText(Path.Combine(content, "tables", "t_equip.json")));
        Config_t_character.Instance = Config_t_character.FromJson(File.ReadAllText(Path.Combine(content, "tables", "t_character.json")));
        return builder.ResourceRoot;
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
