using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>The scenes and stages, keyed by f_SceneID.</summary>
public sealed class Config_t_scene : KeyedConfigTable<Config_t_scene, Item_t_scene, uint>
{
    /// <summary>
    /// What loads the scene of <paramref name="id"/>: its type and asset name, no extra data. An id the table
    /// lacks gives nothing (logged), so a room on a stage this client does not know cannot load a nameless scene.
    /// </summary>
    public SceneParam? GetSceneParamByID(uint id)
    {
        var row = GetConfig(id);
        if (row is null)
        {
            Log.Error($"t_scene has no scene {id}");
            return null;
        }

        return new SceneParam((SceneType)row.f_SceneType, row.f_Resources, null);
    }

    /// <summary>The scene's asset name, or empty for an unknown id.</summary>
    public string GetSceneRes(uint id) => GetConfig(id)?.f_Resources ?? "";

    /// <summary>The rows of one scene type, in row order.</summary>
    public List<Item_t_scene> GetSceneListByType(SceneType type) => Array.Where(r => r.f_SceneType == (uint)type).ToList();

    protected override uint KeyOf(Item_t_scene row) => row.f_SceneID;
}
