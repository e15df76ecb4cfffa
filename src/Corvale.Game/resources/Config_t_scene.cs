namespace Corvale.Game;

/// <summary>The scenes and stages, keyed by f_SceneID.</summary>
public sealed class Config_t_scene : KeyedConfigTable<Config_t_scene, Item_t_scene, uint>
{
    /// <summary>The scene's asset name, or empty for an unknown id.</summary>
    public string GetSceneRes(uint id) => GetConfig(id)?.f_Resources ?? "";

    /// <summary>The rows of one scene type (1 capital, 2 wait room, 3 dance), in row order.</summary>
    public List<Item_t_scene> GetSceneListByType(uint type) => Array.Where(r => r.f_SceneType == type).ToList();

    protected override uint KeyOf(Item_t_scene row) => row.f_SceneID;
}
